namespace Brambleton.Engine;

/// <summary>Test modes of the rewarded videos, chosen by a setting.</summary>
public enum RewardedVideoMode
{
    Normal = 0,
    NeverReady = 1,
    AlwaysFail = 2,
}
