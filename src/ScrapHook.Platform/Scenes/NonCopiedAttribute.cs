namespace ScrapHook.Platform.Scenes;

/// <summary>
/// Marks a component field as runtime state: Instantiate leaves the copy's field at its initial value
/// instead of copying the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute
{
}
