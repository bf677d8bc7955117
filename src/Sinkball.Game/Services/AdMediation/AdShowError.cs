namespace Sinkball.Game.Services.AdMediation;

/// <summary>Why a rewarded video could not be shown.</summary>
public sealed record AdShowError(int Code, string Description);
