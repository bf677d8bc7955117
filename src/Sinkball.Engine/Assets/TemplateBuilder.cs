using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Assets;

/// <summary>
/// Builds the object tree of a template and returns its root. Builders create objects with
/// <see cref="Scene.CreateObject(string, Transform?)"/> and set component fields;
/// creation callbacks run after the whole tree is built.
/// </summary>
public delegate SceneObject TemplateBuilder(Scene scene);
