namespace ScrapHook.Platform.Physics;

/// <summary>
/// A wheel's suspension spring. The spring pushes with <see cref="spring"/> newtons per metre of compression beyond the
/// rest point <see cref="targetPosition"/> (0 = fully extended, 1 = fully compressed) and the damper resists the
/// compression speed with <see cref="damper"/> newton seconds per metre. It never pulls the wheel down.
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
