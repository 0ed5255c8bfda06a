using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Mosswood.Platform;

/// <summary>
/// A component class that templates may name: its type, with the members the loader reads by name kept for
/// the trimmer (public fields for designer values, public methods for bindings, every method for delayed
/// calls by name), and a factory, so that no class is found or created by scanning assemblies.
/// </summary>
public sealed class ComponentType
{
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicMethods |
        DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    private readonly Func<Component> create;

    private ComponentType([DynamicallyAccessedMembers(Members)] Type type, Func<Component> create)
    {
        Type = type;
        this.create = create;
    }

    [DynamicallyAccessedMembers(Members)]
    public Type Type { get; }

    public string Name => Type.Name;

    public Component Create() => create();

    public static ComponentType Of<[DynamicallyAccessedMembers(Members)] T>() where T : Component, new() => new(typeof(T), () => new T());

    /// <summary>The engine's own components that templates may name.</summary>
    public static IReadOnlyList<ComponentType> Platform { get; } = new[] { Of<HouseAdCard>(), Of<HouseAdNotice>(), Of<SaveNotice>(), Of<ReadingView>(), Of<SmallWindowNotice>() };

    /// <summary>
    /// Every concrete component class of an assembly, found by reflection: for test assemblies with probe
    /// components and for the check that a build's registry is complete. Never in a published game.
    /// </summary>
    [RequiresUnreferencedCode("Finds component classes by scanning an assembly; the trimmer cannot see them.")]
    public static IEnumerable<ComponentType> Scan(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            {
                var type = t;
                yield return new ComponentType(type, () => (Component)Activator.CreateInstance(type)!);
            }
    }
}

/// <summary>The component classes that templates may name, by class name (and by type, for calls by name).</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, ComponentType> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentType> byType = new();

    public ComponentTypes(IEnumerable<ComponentType> types)
    {
        foreach (var t in ComponentType.Platform.Concat(types))
        {
            byName[t.Name] = t;
            byType[t.Type] = t;
        }
    }

    public ComponentType? Find(string name) => byName.GetValueOrDefault(name);

    public ComponentType? Of(Component c) => byType.GetValueOrDefault(c.GetType());

    public IEnumerable<ComponentType> All => byName.Values;
}
