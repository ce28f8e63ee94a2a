using System.Numerics;
using System.Runtime.InteropServices;
using ScrapHook.Platform.Mathematics;

namespace ScrapHook.Platform.Scenes;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and its place among its siblings.
/// World values are cached and recomputed only after this transform or a parent changed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;
    private bool inverseDirty = true;
    private Matrix4x4 worldToLocal;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }

    /// <summary>The engine's <see cref="Engine.TransformStamp"/> at the last change of the local position, rotation or
    /// scale, or of the parent.</summary>
    internal long PoseStamp { get; private set; }

    /// <summary>The same for the local scale and the parent only.</summary>
    internal long ScaleStamp { get; private set; }

    /// <summary>Set by the UI layout pass once it has laid out this transform's subtree; cleared here and up the
    /// parents by anything that could change the pass's answers below (see <see cref="NoteLayoutChange"/>). A new
    /// transform starts without it.</summary>
    internal bool LayoutClean { get; set; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    /// <summary>The topmost parent (this transform when it has none).</summary>
    public Transform Root
    {
        get
        {
            var current = this;
            while (current.Parent is not null)
            {
                current = current.Parent;
            }

            return current;
        }
    }

    public int ChildCount => children.Count;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (IsFinite(value))
            {
                localPosition = value;
                PoseStamp = SceneObject.Engine.NextTransformStamp();
                MarkDirty();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (IsFinite(value) && value.LengthSquared() > 1e-12f)
            {
                localRotation = Quaternion.Normalize(value);
                PoseStamp = SceneObject.Engine.NextTransformStamp();
                MarkDirty();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (IsFinite(value))
            {
                localScale = value;
                NoteScaleChange();
                MarkDirty();
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, ignoring the skew a rotated parent with uneven scale would give.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathX.LookRotation(Vector3.Cross(value, Vector3.UnitY), Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathX.LookRotation(Vector3.Cross(Right, value), value);
    }

    /// <summary>Maps local points to world points (row vectors: <c>Vector3.Transform(p, LocalToWorld)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    /// <summary>Maps world points to local points; inverted once after each change of the world matrix, as children
    /// of a still parent read it whenever they are placed.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            UpdateWorld();
            if (inverseDirty)
            {
                worldToLocal = Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public Transform GetChild(int index) => children[index];

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: true);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: the scene root), at the end of its children.
    /// With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is.
    /// A parent inside this transform's own subtree is refused with a log line.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                SceneObject.Engine.Log.Error($"Transform \"{Name}\": cannot become a child of its own descendant \"{parent!.Name}\".");
                return;
            }
        }

        if (parent is not null && (parent.SceneObject.IsRemoved || parent.SceneObject.Engine != SceneObject.Engine))
        {
            SceneObject.Engine.Log.Error($"Transform \"{Name}\": parent \"{parent.Name}\" is gone or belongs to another engine.");
            return;
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        DetachFromParentOrScene();
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            AttachTo(parent);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            NoteScaleChange();
        }

        MarkDirty();
        SceneObject.RefreshActivation();
    }

    public int GetSiblingIndex() =>
        Parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : Parent.children.IndexOf(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }

        Parent.NoteLayoutChange();
        var siblings = Parent.children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name, or by a '/'-separated path of names; null when absent.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform parent)
    {
        for (var current = this; current is not null; current = current.Parent)
        {
            if (current == parent)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Turns +z toward <paramref name="worldPoint"/>; nothing happens when the point is here.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Rotates by Euler angles in degrees about this transform's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var delta = MathX.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Moves by <paramref name="translation"/> along this transform's own axes (or the world's).</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a direction from local to world space (scale and position ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Maps a vector from local to world space with rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public override string ToString() => Name;

    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        LayoutClean = false;
        parent.NoteLayoutChange();
        NoteScaleChange();
        MarkDirty();
    }

    internal void DetachFromParentOrScene()
    {
        if (Parent is null)
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
        else
        {
            Parent.NoteLayoutChange();
            Parent.children.Remove(this);
            Parent = null;
        }

        LayoutClean = false;

        NoteScaleChange();
        MarkDirty();
    }

    /// <summary>Copies the local pose of another transform (used when copying templates).</summary>
    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        NoteScaleChange();
        MarkDirty();
    }

    /// <summary>Something in this subtree that the UI layout pass reads changed (a rectangle's anchors, pivot or
    /// size, a rectangle added or removed, a child added, removed or moved): the pass walks it again. A transform
    /// not yet laid out has all its parents not laid out either, so the walk up stops at the first.</summary>
    internal void NoteLayoutChange()
    {
        for (var t = this; t is not null && t.LayoutClean; t = t.Parent)
        {
            t.LayoutClean = false;
        }
    }

    private void NoteScaleChange() => PoseStamp = ScaleStamp = SceneObject.Engine.NextTransformStamp();

    private void MarkDirty()
    {
        // A dirty transform's subtree is already dirty: world values are rebuilt from the parent down.
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        foreach (var child in CollectionsMarshal.AsSpan(children))
        {
            child.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        worldDirty = false;
        inverseDirty = true;
    }

    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
