namespace Sinkball.Engine.Assets;

/// <summary>
/// Builds the object tree of a template and returns its root. Builders create objects with
/// <see cref="Scene.Scene.CreateObject(string, Scene.Transform?)"/> and set component fields;
/// creation callbacks run after the whole tree is built.
/// </summary>
public delegate Scene.SceneObject TemplateBuilder(Scene.Scene scene);
