namespace Engine.Core;

/// <summary>
/// A named recipe for an object tree. <see cref="Scene.Instantiate"/> builds a fresh tree from it,
/// names the root after the template plus "(Clone)", and only then wakes its components, so a
/// component's Awake sees the whole tree.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    /// <param name="name">The template's name; instances are named <c>name + "(Clone)"</c>.</param>
    /// <param name="build">Fills the given root object: components, fields, children.</param>
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    /// <summary>The name an instance of this template gets.</summary>
    public string CloneName => Name + "(Clone)";

    internal void Build(GameObject root) => build(root);

    /// <summary>The template's name.</summary>
    public override string ToString() => Name;
}
