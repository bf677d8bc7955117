using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>A component that places the elements below it; the interface runs it before it draws or hit-tests.</summary>
internal interface IUiLayout
{
    /// <summary>The object it sits on; layouts higher in the tree run first.</summary>
    Transform LayoutTransform { get; }

    /// <summary>Places the children; cheap when nothing changed.</summary>
    void ApplyLayout();
}
