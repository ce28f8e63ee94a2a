using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Services;

/// <summary>A pooled scene object: it appears at a random spot, disappears at rest, and can be placed facing away
/// from the world origin.</summary>
public sealed class ItemPool : Behaviour
{
    /// <summary>The local position an item returns to when retired.</summary>
    public Vector3 defaultPos;

    public Rigidbody? rb;

    protected override void Start()
    {
        defaultPos = Vector3.Zero;
        rb = GetComponent<Rigidbody>();
    }

    /// <summary>Makes the object active at a random world position: x and z in [-5, 5], y in [-2, 2].</summary>
    public void OnActivated()
    {
        SceneObject.SetActive(true);
        var random = Engine.Random;
        float x = random.Range(-5f, 5f);
        float y = random.Range(-2f, 2f);
        float z = random.Range(-5f, 5f);
        Transform.Position = new Vector3(x, y, z);
    }

    public void OnDeActivated()
    {
        SceneObject.SetActive(false);
        if (rb.IsAlive())
            rb!.velocity = Vector3.Zero;
        SetDefaults();
    }

    public void SetDefaults() => Transform.LocalPosition = defaultPos;

    /// <summary>Moves the object to <paramref name="edgePoint"/>, looking along the way from the world origin to it.</summary>
    public void SetPosition(Vector3 edgePoint)
    {
        Transform.Position = edgePoint;
        Transform.Rotation = MathX.LookRotation(edgePoint, Vector3.UnitY);
    }
}
