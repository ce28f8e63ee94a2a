using System.Numerics;
using ScrapHook.Platform.Jobs;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Dents the mesh of the mesh renderer on its object: <see cref="Deform"/> schedules a parallel job over a working
/// copy of the vertices (batches of 64 on worker threads) that sets every vertex within the radius of the point to
/// the given height; the main thread goes on, and at the end of the frame it waits for the job and, only if a
/// vertex moved, hands the vertices to the mesh (which the renderer uploads again). The renderer gets its own copy
/// of the mesh, so other objects sharing the original are not dented. A second call in the same frame first
/// finishes the job of the first; the mesh is handed the vertices once, at the end of the frame. Scheduling,
/// waiting and uploading allocate nothing.
/// </summary>
public sealed class MeshDeformer : Behaviour
{
    public const int BatchSize = 64;
    public const string logTag = "MeshDeformer";

    /// <summary>Work the mesh's normals out again after a dent (smooth shading over it).</summary>
    public bool updateNormals;

    [NonCopied]
    private Mesh? mesh;

    [NonCopied]
    private Vector3[]? vertexBuffer;

    [NonCopied]
    private BatchJobRunner? runner;

    [NonCopied]
    private DeformJob? job;

    // A finished job moved a vertex that the mesh has not been given yet.
    [NonCopied]
    private bool uploadDue;

    /// <summary>The deformer's own mesh, or null before the first frame.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>Times the mesh was handed new vertices.</summary>
    public int UploadCount { get; private set; }

    /// <summary>Sets the vertices within <paramref name="radius"/> of the world point <paramref name="point"/> to the local
    /// height <paramref name="force"/>, by the end of this frame.</summary>
    public void Deform(Vector3 point, float radius, float force)
    {
        if (runner is null || job is null || vertexBuffer is null)
        {
            return;
        }
        if (runner.IsScheduled)
        {
            FinishJob();
        }
        job.Centre = Transform.InverseTransformPoint(point);
        job.RadiusSquared = radius * radius;
        job.Force = force;
        job.Vertices = vertexBuffer;
        job.Changed = 0;
        runner.Schedule(job, vertexBuffer.Length, BatchSize);
    }

    protected override void Start()
    {
        var holder = GetComponent<MeshRenderer>();
        if (holder?.Mesh is not { } shared)
        {
            Engine.Log.Error("#" + logTag + ": \"" + Name + "\" has no mesh to deform");
            Enabled = false;
            return;
        }
        mesh = shared.Copy();
        holder.Mesh = mesh;
        vertexBuffer = (Vector3[])mesh.Vertices.Clone();
        runner = new BatchJobRunner();
        job = new DeformJob();
        StartRoutine(FinishEachFrame());
    }

    protected override void OnDestroy()
    {
        runner?.Dispose();
        runner = null;
        job = null;
        vertexBuffer = null;
    }

    private async Routine FinishEachFrame()
    {
        while (true)
        {
            await Wait.EndOfFrame;
            if (runner is { IsScheduled: true })
            {
                FinishJob();
            }
            if (uploadDue)
            {
                Upload();
            }
        }
    }

    private void FinishJob()
    {
        var failure = runner!.Complete();
        if (failure is not null)
        {
            Engine.Log.Error("#" + logTag + ": the dent of \"" + Name + "\" failed: " + failure.Message);
        }
        uploadDue |= Volatile.Read(ref job!.Changed) != 0;
    }

    private void Upload()
    {
        uploadDue = false;
        if (mesh is null || vertexBuffer is null)
        {
            return;
        }
        Array.Copy(vertexBuffer, mesh.Vertices, vertexBuffer.Length);
        if (updateNormals)
        {
            mesh.RecalculateNormals();
        }
        mesh.MarkChanged();
        UploadCount++;
    }

    private sealed class DeformJob : IBatchJob
    {
        public Vector3 Centre;
        public float RadiusSquared;
        public float Force;
        public Vector3[] Vertices = [];
        public int Changed;

        public void Execute(int start, int end)
        {
            var vertices = Vertices;
            var moved = false;
            for (var i = start; i < end; i++)
            {
                ref var v = ref vertices[i];
                if (Vector3.DistanceSquared(v, Centre) < RadiusSquared && v.Y != Force)
                {
                    v.Y = Force;
                    moved = true;
                }
            }
            if (moved)
            {
                Volatile.Write(ref Changed, 1);
            }
        }
    }
}
