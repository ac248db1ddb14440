using QMDefine;

namespace Vornish.Game.Features.Missions;

/// <summary>What a claim of the current guide mission came to.</summary>
public enum GuideClaimKind
{
    /// <summary>The chain is finished: nothing to claim.</summary>
    AllComplete,

    /// <summary>The mission's goal is not reached yet.</summary>
    NotComplete,

    /// <summary>Its goods were granted and the chain moved on.</summary>
    Granted,

    /// <summary>Its reward is a weapon, for the weapons to make; the chain moves on once it is made.</summary>
    WeaponToMake,
}

/// <summary>A guide claim's outcome with the reward and its amount the player is told.</summary>
public readonly record struct GuideClaim(GuideClaimKind Kind, RewardType Reward = RewardType.Gold, int Value = 0);
