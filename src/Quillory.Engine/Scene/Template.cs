namespace Quillory.Engine.Scene;

/// <summary>
/// A template is a builder that makes a fresh object tree, the code form of a designer's prefab.
/// <see cref="Instantiate"/> builds one under an optional parent and hands back its main behaviour.
/// </summary>
public sealed class Template<T>(Func<SceneObject?, T> build) where T : Behaviour
{
    public T Instantiate(SceneObject? parent = null) => build(parent);
}
