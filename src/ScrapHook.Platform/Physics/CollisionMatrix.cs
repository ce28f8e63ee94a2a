namespace ScrapHook.Platform.Physics;

/// <summary>Which of the 32 layers collide with which; every pair collides until told otherwise.</summary>
internal sealed class CollisionMatrix
{
    public const int LayerCount = 32;
    private readonly uint[] collidesWith = new uint[LayerCount];

    public CollisionMatrix() => Array.Fill(collidesWith, uint.MaxValue);

    public static bool IsValid(int layer) => (uint)layer < LayerCount;

    public bool Collides(int a, int b) =>
        !IsValid(a) || !IsValid(b) || (collidesWith[a] & (1u << b)) != 0;

    /// <summary>The layers <paramref name="layer"/> collides with, as a mask.</summary>
    public int MaskFor(int layer) => IsValid(layer) ? unchecked((int)collidesWith[layer]) : -1;

    public void Set(int a, int b, bool collide)
    {
        if (collide)
        {
            collidesWith[a] |= 1u << b;
            collidesWith[b] |= 1u << a;
        }
        else
        {
            collidesWith[a] &= ~(1u << b);
            collidesWith[b] &= ~(1u << a);
        }
    }
}
