using System.Collections.Concurrent;
using System.Reflection;

namespace ScrapHook.Platform.Scenes;

/// <summary>
/// The fields Instantiate copies for one type, found once by reflection: every instance field of the type and
/// its bases (the engine's own Component and Behaviour excepted), minus delegates, events and [NonCopied] fields.
/// </summary>
internal sealed class FieldTable
{
    private static readonly ConcurrentDictionary<Type, FieldTable> Cache = new();

    private FieldTable(FieldInfo[] fields) => Fields = fields;

    public FieldInfo[] Fields { get; }

    public static FieldTable For(Type type) => Cache.GetOrAdd(type, Build);

    private static FieldTable Build(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(object)
             && current != typeof(Component) && current != typeof(Behaviour); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType) || field.IsDefined(typeof(NonCopiedAttribute), inherit: false))
                {
                    continue;
                }

                fields.Add(field);
            }
        }

        return new FieldTable([.. fields]);
    }
}
