using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,

    /// <summary>The path ends short of the destination.</summary>
    PathPartial = 1,

    /// <summary>No path was found.</summary>
    PathInvalid = 2,
}

/// <summary>A path as a list of corner points, from the agent's position to its end, with its status.</summary>
public sealed class NavMeshPath
{
    private Vector3[] points = [];

    public NavMeshPathStatus status { get; private set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corner points, first to last.</summary>
    public ReadOnlySpan<Vector3> corners => points;

    public void SetCorners(ReadOnlySpan<Vector3> cornerPoints, NavMeshPathStatus pathStatus)
    {
        points = cornerPoints.ToArray();
        status = pathStatus;
    }

    public void ClearCorners()
    {
        points = [];
        status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>
/// The path-following agent's path state: the current path, its status and whether it is still being worked out.
/// The world has no navigation mesh, so a destination gives the straight path to it; a planner may set paths and
/// the pending flag itself.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public NavMeshPath path { get; } = new();

    /// <summary>True while the path is being computed.</summary>
    public bool pathPending { get; set; }

    public NavMeshPathStatus pathStatus => path.status;

    /// <summary>Sets the straight path from the agent's position to <paramref name="target"/>.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Engine.Log.Error("NavMeshAgent: refused a non-finite destination");
            return false;
        }
        ReadOnlySpan<Vector3> corners = [Transform.Position, target];
        path.SetCorners(corners, NavMeshPathStatus.PathComplete);
        pathPending = false;
        return true;
    }
}
