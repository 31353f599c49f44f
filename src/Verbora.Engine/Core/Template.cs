namespace Verbora.Engine;

/// <summary>
/// A reusable screen object ("prefab"): a builder function run under a parent each time it is instantiated.
/// </summary>
public sealed class Template(string name, Func<RectTransform?, GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(RectTransform? parent)
    {
        // Like a scene, a copy wakes only once it is whole and its fields are set.
        using (World.Building())
        {
            var go = build(parent);
            if (parent is not null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            return go;
        }
    }
}
