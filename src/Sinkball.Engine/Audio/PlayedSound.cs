namespace Sinkball.Engine.Audio;

/// <summary>One play heard by a <see cref="RecordingAudioDevice"/>.</summary>
public readonly record struct PlayedSound(string ClipName, string FilePath, float Volume, AudioVoice Voice);
