using System.Numerics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Cars;

/// <summary>
/// The wreck: the blackened pieces flung off and shrunk away, and the kept copies of ripped parts that can be put
/// back.
/// </summary>
public sealed partial class Car
{
    [NonCopied]
    private readonly List<CarPart> sameWorthParts = new();

    private static readonly Vector3[] BoxHull =
    [
        new(-0.2f, -0.2f, -0.2f), new(0.2f, -0.2f, -0.2f), new(-0.2f, 0.2f, -0.2f), new(0.2f, 0.2f, -0.2f),
        new(-0.2f, -0.2f, 0.2f), new(0.2f, -0.2f, 0.2f), new(-0.2f, 0.2f, 0.2f), new(0.2f, 0.2f, 0.2f),
    ];

    /// <summary>Flings this car's pieces off, blackened, and hands them to the killer to shrink away.</summary>
    public void DestroyCar()
    {
        var killer = exploderCar.IsAlive() ? exploderCar! : this;
        killer.destroyedCarCarParts.Clear();
        var impulse = new Vector3(Transform.LocalPosition.X, 5f, 0f);
        foreach (var piece in destroyParts)
        {
            if (!piece.IsAlive())
            {
                break;
            }

            var pieceBody = piece.SceneObject.GetComponent<Rigidbody>() ?? piece.SceneObject.AddComponent<Rigidbody>();
            pieceBody.Enabled = true;
            pieceBody.AddForce(impulse, ForceMode.Impulse);
            if (piece.SceneObject.GetComponent<ConvexMeshCollider>() is { } meshCollider)
            {
                if (preparedHulls.Contains(meshCollider))
                {
                    meshCollider.Enabled = true;
                }
                else
                {
                    meshCollider.isTrigger = false;
                }
            }
            else
            {
                AddConvexCollider(piece.SceneObject);
            }

            Blacken(piece.SceneObject.GetComponent<MeshRenderer>());
            piece.SetParent(null, worldPositionStays: true);
            killer.destroyedCarCarParts.Add(piece);
        }

        killer.MoveDestroyedParts();
    }

    /// <summary>Shrinks the scattered pieces in <see cref="destroyedCarCarParts"/> away after 3 to 5 seconds.</summary>
    public void MoveDestroyedParts()
    {
        foreach (var piece in destroyedCarCarParts)
        {
            if (!piece.IsAlive())
            {
                continue;
            }

            piece.TweenScale(Vector3.Zero, 1f)
                .SetDelay(Engine.Random.Range(3f, 5f))
                .OnComplete(DestroyShrunk, piece.SceneObject);
        }
    }

    /// <summary>Destroys a wreck piece or thrown wheel once it has shrunk away; one delegate for all of them.</summary>
    internal static readonly Action<object> DestroyShrunk = DestroyPiece;

    private static void DestroyPiece(object piece)
    {
        var gone = (SceneObject)piece;
        gone.Engine.Destroy(gone);
    }

    [NonCopied]
    private bool wreckPrepared;

    // The hull colliders added switched off to wreck pieces that had none.
    [NonCopied]
    private readonly List<ConvexMeshCollider> preparedHulls = new();

    /// <summary>Switches a behaviour off before its creation calls run.</summary>
    internal static readonly Action<Behaviour> SwitchedOff = SwitchOff;

    private static void SwitchOff(Behaviour behaviour) => behaviour.Enabled = false;

    // The explosion gives every wreck piece and thrown wheel a body of its own, and a hull collider to each that
    // has none: they are added now, switched off, and the physics makes their bodies now, so the explosion only
    // switches them on, in the order it used to add them. A part not yet on the piece list (its own start comes
    // later) is prepared too.
    private void PrepareWreck()
    {
        if (wreckPrepared)
        {
            return;
        }

        wreckPrepared = true;
        var bodies = 0;
        foreach (var piece in destroyParts)
        {
            bodies += PrepareWreckPiece(piece);
        }

        if (carPartsParent.IsAlive())
        {
            for (var i = 0; i < carPartsParent!.ChildCount; i++)
            {
                var child = carPartsParent.GetChild(i);
                if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<CarPart>() is not null && !destroyParts.Contains(child))
                {
                    bodies += PrepareWreckPiece(child);
                }
            }
        }

        bodies += GetComponent<CarController>()?.PrepareThrownWheels() ?? 0;
        Engine.Physics.ReserveBodies(bodies);
    }

    // The parts' hulls move from the car's body to the pieces' own at the explosion: their shapes for that are made
    // now, after the kept copies (a copy makes its own).
    private void PrepareWreckShapes()
    {
        if (!carPartsParent.IsAlive())
        {
            return;
        }

        for (var i = 0; i < carPartsParent!.ChildCount; i++)
        {
            var child = carPartsParent.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<CarPart>() is not null)
            {
                child.GetComponent<ConvexMeshCollider>()?.PrepareShape();
            }
        }
    }

    private int PrepareWreckPiece(Transform? piece)
    {
        if (!piece.IsAlive() || piece!.SceneObject.GetComponent<Rigidbody>() is not null)
        {
            return 0;
        }

        var target = piece.SceneObject;
        if (target.GetComponent<ConvexMeshCollider>() is null)
        {
            preparedHulls.Add(AddConvexCollider(target, switchedOn: false));
        }

        target.AddComponent<Rigidbody>(SwitchedOff);
        return 1;
    }

    // Inactive copies of each part the car starts with, and the parts' rims, made at set-up so that a rip in the
    // middle of a fight makes neither: the part's copy, a copy for that copy once it is put back and ripped in turn,
    // and one more for a third time (a ten-fight run at level 6 rips a part a third time about twenty times). A part
    // put back more often than that is copied at its rip. Each copy's collider makes its shape with it, so putting
    // the copy back makes none.
    private const int SparesPerPart = 3;

    [NonCopied]
    private readonly Dictionary<CarPart, CarPart> spareParts = new();

    private void PrepareSpareParts()
    {
        if (!carPartsParent.IsAlive())
        {
            return;
        }

        var parts = carPartsParent!;
        var count = parts.ChildCount;
        for (var i = 0; i < count; i++)
        {
            if (parts.GetChild(i).SceneObject is not { ActiveSelf: true } child
                || child.GetComponent<CarPart>() is not { } part || part.car != this || spareParts.ContainsKey(part))
            {
                continue;
            }

            var kept = part;
            for (var n = 0; n < SparesPerPart; n++)
            {
                var spare = Instantiate(part, parts);
                spare.SceneObject.SetActive(false);
                spare.GetComponent<ConvexMeshCollider>()?.PrepareShape();
                spareParts[kept] = spare;
                kept = spare;
            }

            // The rim a ripped part shows on the grapple, off until the rip; added after the copies are made, as
            // a copy made at the rip has none.
            for (CarPart? withRim = part; withRim is not null; withRim = spareParts.GetValueOrDefault(withRim))
            {
                withRim.SceneObject.AddComponent<Outline>().Enabled = false;
            }
        }
    }

    // The wreck's pieces (the chassis, the parts, their kept copies and the wheels) get their own material copies
    // now, so blackening them at the explosion copies nothing. A kept copy, made before, owns a copy of the paint it
    // was made with; nothing changes the paint during a fight but the grey turn, which reaches every material.
    private void PrepareCharredMaterials()
    {
        foreach (var piece in destroyParts)
        {
            OwnMaterials(piece);
        }

        (controller ?? GetComponent<CarController>())?.PrepareCharredWheels();

        if (!carPartsParent.IsAlive())
        {
            return;
        }

        for (var i = 0; i < carPartsParent!.ChildCount; i++)
        {
            if (carPartsParent.GetChild(i) is { } child && child.SceneObject.GetComponent<CarPart>() is not null)
            {
                OwnMaterials(child);
            }
        }
    }

    private static void OwnMaterials(Transform? piece)
    {
        if (piece.IsAlive() && piece!.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
        {
            _ = renderer.Materials;
        }
    }

    /// <summary>Keeps an inactive, untouched copy of <paramref name="rippedPart"/> under <see cref="carPartsParent"/>.</summary>
    public void AddRippedPartToList(CarPart rippedPart)
    {
        var local = rippedPart.Transform;
        CarPart copy;
        if (spareParts.Remove(rippedPart, out var spare) && spare.IsAlive())
        {
            copy = spare;
            copy.Transform.SetAsLastSibling();
        }
        else
        {
            copy = Instantiate(rippedPart, carPartsParent);
        }

        copy.Transform.LocalPosition = local.LocalPosition;
        copy.Transform.LocalRotation = local.LocalRotation;
        copy.Transform.LocalScale = local.LocalScale;
        copy.SceneObject.SetActive(false);
        rippedParts.Add(copy);
    }

    /// <summary>Puts back one kept part worth exactly <paramref name="partHealth"/>, picked at random; none, nothing.</summary>
    public void PutBackTheRippedPart(float partHealth)
    {
        sameWorthParts.Clear();
        foreach (var kept in rippedParts)
        {
            if (kept.IsAlive() && kept.healthAmount == partHealth)
            {
                sameWorthParts.Add(kept);
            }
        }

        if (sameWorthParts.Count == 0)
        {
            return;
        }

        var part = sameWorthParts.RandomItem();
        sameWorthParts.Clear();
        rippedParts.Remove(part);
        part.SceneObject.SetActive(true);
        part.Transform.LocalScale = Vector3.One;
        part.Transform.PunchScale(new Vector3(0.7f), 0.5f, 10, 1f).SetEase(Ease.OutElastic);
        if (smokeExplosionFX.IsAlive())
        {
            smokeExplosionFX!.Transform.Position = part.grabPoint.IsAlive() ? part.grabPoint!.Position : part.Transform.Position;
            smokeExplosionFX.Play();
        }
    }

    /// <summary>A convex collider over the object's mesh, or a small box hull when it has none; one added switched
    /// off takes part in nothing until it is switched on.</summary>
    internal static ConvexMeshCollider AddConvexCollider(SceneObject target, bool switchedOn = true)
    {
        var collider = switchedOn ? target.AddComponent<ConvexMeshCollider>() : target.AddComponent<ConvexMeshCollider>(SwitchedOff);
        if (target.GetComponent<MeshRenderer>()?.Mesh is { } mesh && mesh.Vertices.Length >= 4)
        {
            collider.points = mesh.Vertices;
        }
        else
        {
            collider.points = BoxHull;
        }

        if (!switchedOn)
        {
            collider.PrepareShape();
        }

        return collider;
    }

    /// <summary>
    /// The colour of a wreck piece: charred metal, nearly black but not quite, so the light still shades its faces
    /// (a pure black piece takes no light at all and reads as a hole in the picture).
    /// </summary>
    public static readonly Color CharredColor = new(0.11f, 0.1f, 0.095f, 1f);

    internal static void Blacken(MeshRenderer? renderer)
    {
        if (renderer is null)
        {
            return;
        }

        foreach (var material in renderer.Materials)
        {
            material.Color = CharredColor;
        }
    }
}
