namespace Brambleton.Engine;

/// <summary>What a sound file's headers tell: seconds, channels and sample rate (all 0 when unreadable).</summary>
internal readonly record struct SoundHeader(float Length, int Channels, int Frequency);
