using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace ScrapHook.Platform.Scenes;

/// <summary>
/// Copies a scene object hierarchy for Instantiate. Field values are copied by these rules:
/// references to objects, transforms and components inside the copied hierarchy point to their copies
/// (others are kept); arrays and List&lt;T&gt; are new containers with their elements copied by the same rules;
/// [Serializable] classes and structs of the game are copied member by member; dictionaries and sets are new
/// containers with the same entries; any other reference (a mesh, a material) is shared.
/// </summary>
internal sealed class ObjectCloner
{
    private const int MaxDepth = 10;

    private readonly Stack<CloneContext> contexts = new();

    public SceneObject Clone(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? worldPose)
    {
        var context = contexts.Count > 0 ? contexts.Pop() : new CloneContext();
        SceneObject? root = null;
        try
        {
            // A parent inside the template would grow the hierarchy being copied: attach after copying.
            var parentInside = parent is not null && parent.IsChildOf(template.Transform);
            root = CopyHierarchy(context, template, parentInside ? null : parent, isRoot: true);
            if (parentInside)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            if (worldPose is { } pose)
            {
                root.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            }
            else if (parent is null || parentInside)
            {
                root.Transform.SetPositionAndRotation(template.Transform.Position, template.Transform.Rotation);
            }

            foreach (var (source, copy) in context.Components)
            {
                copy.CopyEngineStateFrom(source);
                CopyFields(context, source, copy, FieldTable.For(source.GetType()), 0);
            }

        }
        catch
        {
            // A half-made copy never woke; remove it so no dormant debris stays in the scene.
            root?.DestroyNow();
            throw;
        }
        finally
        {
            context.Clear();
            contexts.Push(context);
        }

        // The copy was built dormant so every field is in place before the first creation call.
        root.SetActive(template.ActiveSelf);
        return root;
    }

    public T Clone<T>(T template, Transform? parent)
        where T : Component
    {
        var copyRoot = Clone(template.SceneObject, parent, null);
        return (T)FindCounterpart(template.SceneObject, copyRoot, template);
    }

    /// <summary>The copy's component in the same place as <paramref name="template"/> on the template's object.</summary>
    private static Component FindCounterpart(SceneObject templateRoot, SceneObject copyRoot, Component template)
    {
        var index = 0;
        foreach (var component in templateRoot.Components)
        {
            if (component == template)
            {
                break;
            }

            if (!component.IsRemoved)
            {
                index++;
            }
        }

        return copyRoot.Components[index];
    }

    private static SceneObject CopyHierarchy(CloneContext context, SceneObject source, Transform? parent, bool isRoot)
    {
        // Content left for later is made on the source first, so the copy has it (built dormant, like the rest).
        source.BuildDeferredContent();
        var copy = new SceneObject(source.Engine, source.Name, parent, isTemplate: false, activeSelf: !isRoot && source.ActiveSelf)
        {
            Tag = source.Tag,
        };
        copy.Layer = source.Layer;
        copy.Transform.CopyLocalPose(source.Transform);
        context.Map[source] = copy;
        context.Map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            if (component.IsRemoved)
            {
                continue;
            }

            var instance = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            context.Map[component] = instance;
            context.Components.Add((component, instance));
            copy.AttachDormant(instance);
        }

        var transform = source.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
            {
                CopyHierarchy(context, child, copy.Transform, isRoot: false);
            }
        }

        return copy;
    }

    private static void CopyFields(CloneContext context, object source, object target, FieldTable table, int depth)
    {
        foreach (var field in table.Fields)
        {
            field.SetValue(target, CopyValue(context, field.GetValue(source), depth));
        }
    }

    private static object? CopyValue(CloneContext context, object? value, int depth)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case SceneObject or Transform or Component:
                return context.Map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        if (context.Map.TryGetValue(value, out var existing))
        {
            return existing;
        }

        if (depth >= MaxDepth)
        {
            return value;
        }

        if (value is Array array)
        {
            return CopyArray(context, array, depth);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            context.Map[value] = list;
            foreach (var item in source)
            {
                list.Add(CopyValue(context, item, depth + 1));
            }

            return list;
        }

        if (IsGameSerializable(type))
        {
            return CopySerializable(context, value, type, depth);
        }

        if (type.IsGenericType && type.Namespace == "System.Collections.Generic"
            && value is IEnumerable && type.GetConstructor([type]) is { } copyConstructor)
        {
            return copyConstructor.Invoke([value]);
        }

        return value;
    }

    private static Array CopyArray(CloneContext context, Array source, int depth)
    {
        var elementType = source.GetType().GetElementType()!;
        if (source.Rank != 1 || elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string)
            || (elementType.IsValueType && !IsGameSerializable(elementType)))
        {
            return (Array)source.Clone();
        }

        var copy = Array.CreateInstance(elementType, source.Length);
        context.Map[source] = copy;
        for (var i = 0; i < source.Length; i++)
        {
            copy.SetValue(CopyValue(context, source.GetValue(i), depth + 1), i);
        }

        return copy;
    }

    private static object CopySerializable(CloneContext context, object source, Type type, int depth)
    {
        var copy = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null
            ? RuntimeHelpers.GetUninitializedObject(type)
            : Activator.CreateInstance(type, nonPublic: true)!;
        if (!type.IsValueType)
        {
            context.Map[source] = copy;
        }

        CopyFields(context, source, copy, FieldTable.For(type), depth + 1);
        return copy;
    }

    /// <summary>The game's own [Serializable] types are copied by value; the runtime library's are not taken apart.</summary>
    private static bool IsGameSerializable(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), inherit: false) && !type.IsPrimitive
        && type.Assembly != typeof(object).Assembly && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private sealed class CloneContext
    {
        public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

        public List<(Component Source, Component Copy)> Components { get; } = [];

        public void Clear()
        {
            Map.Clear();
            Components.Clear();
        }
    }
}
