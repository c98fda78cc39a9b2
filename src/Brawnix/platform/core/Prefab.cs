using Microsoft.Xna.Framework;

namespace Brawnix.Platform;

/// <summary>
/// A template that can be instantiated any number of times: a named recipe that builds one object
/// tree. The tree is built inactive, so no component wakes before the whole tree exists; it is then
/// placed and activated, and every component gets its Awake and OnEnable in tree order.
/// </summary>
public sealed class Prefab
{
    readonly Action<GameObject> build;

    public string Name { get; }

    /// <param name="name">Name given to every instance's root object.</param>
    /// <param name="build">Fills the (still inactive) root with components and children.</param>
    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>Builds a new instance at a position (world units, or reference pixels under a UI root).</summary>
    public GameObject Instantiate(Vector2 position, float rotation = 0f, GameObject? parent = null, Scene? scene = null)
    {
        var root = new GameObject(Name, parent, scene);
        root.SetActive(false);
        build(root);
        root.transform.LocalPosition = position;
        root.transform.LocalRotation = rotation;
        root.SetActive(true);
        return root;
    }

    public GameObject Instantiate(Scene? scene = null) => Instantiate(Vector2.Zero, 0f, null, scene);
}
