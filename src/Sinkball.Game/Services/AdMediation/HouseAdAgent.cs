using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Services.AdMediation;

/// <summary>The ad mediation stand-in's scene object: it runs the loads and the video card every frame.</summary>
public sealed class HouseAdAgent : Component
{
    public const string OBJECT_NAME = "AdMediation";

    private VideoCard? m_card;

    internal HouseAdMediation? Mediation { get; set; }

    /// <summary>The card, built the first time it is needed.</summary>
    public VideoCard Card => m_card ??= VideoCard.Build(SceneObject, this);

    protected override void OnUpdate()
    {
        Mediation?.Tick(Time.UnscaledTime);
        m_card?.Tick();
    }

    internal void OnCardFinished(bool watched) => Mediation?.OnCardFinished(watched);

    internal void OnCardClicked() => Mediation?.OnCardClicked();
}
