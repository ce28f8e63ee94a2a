namespace ScrapHook.Platform.Scenes;

/// <summary>Marks a component's field as part of its saved setup, public or not; component copies take exactly the
/// marked fields.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
