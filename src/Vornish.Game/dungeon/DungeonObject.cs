using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>Stand-in for the view and battle of one dungeon: the fields the player state and the game root read.</summary>
public class DungeonObject : Component
{
    public DungeonType mDungeonType;
    public DungeonData? mDungeonData;
    public long mLongDPS;

    /// <summary>The dungeon's information block, whose height the HUD's assist panels follow.</summary>
    public SceneObject? DungeonInfoUI;

    public Widget? DungeonInfoUIWidget;

    /// <summary>Sets the object up for the dungeon of that type (the game root passes its creation order).</summary>
    public void InitializeDungeon(int index)
    {
    }

    /// <summary>Redraws the shared dungeon block of the main screen for this dungeon.</summary>
    public void CommonUIRefresh()
    {
    }

    /// <summary>Shows the skill-ready mark on each slot whose active skill is ready.</summary>
    public void SkillEffectCheck()
    {
    }

    /// <summary>Hides the skill-ready mark of every slot (while the dungeon list is dragged).</summary>
    public void SkillEffectOff()
    {
    }

    /// <summary>The boss retry button: a failed boss is fought again, else the boss is given up.</summary>
    public void ClickBossChallengeButton()
    {
    }

    /// <summary>Redraws the party slots and recomputes the party DPS.</summary>
    public void DungeonEquipInfoRefresh(bool DurabilityRefresh, bool InitFlag, bool FirstUse)
    {
    }

    /// <summary>Rewrites the view's ranking label with the new place and its change.</summary>
    public void RankingRefresh(int PrevRanking, int NowRanking)
    {
    }

    /// <summary>Plays the next pooled pick-up fly-out (gold, attribute stones, magic stones).</summary>
    public void PlayItemGetEffect(GiftType gType, System.Numerics.Vector3 position, int count, AttributeType aType)
    {
    }
}
