/*
 * Gives callers one shared object for sound and haptic requests; both methods discard their
 * argument and return.
 */
using Sinkball.Game.Core;

namespace Sinkball.Game.Ui;

/// <summary>Sounds and haptics of the game.</summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public void PlayOneShot(string clipName)
    {
        _ = clipName;
    }

    public void Taptic(ImpactStrength strength)
    {
        _ = strength;
    }
}
