namespace PimboJigsaw.Engine.Scene;

/// <summary>
/// A screen or prefab as code: builds a tree of scene objects with their components and wiring.
/// While a template builds, no life-cycle call runs; once the whole tree is wired, the engine
/// wakes and enables it in scene order.
/// </summary>
public sealed class Template
{
    private readonly Func<World, GameObject?, GameObject> _build;

    public Template(string name, Func<World, GameObject?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world, GameObject? parent) => _build(world, parent);

    public override string ToString() => Name;
}
