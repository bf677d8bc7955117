namespace Sinkball.Game.Services;

/// <summary>Receives the answer of a rate-us dialog.</summary>
public delegate void OnRateUSPopupComplete(MessageState state);
