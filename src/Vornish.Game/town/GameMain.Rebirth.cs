using Vornish.Game.Data;

namespace Vornish.Game.Town;

public partial class GameMain
{
    /// <summary>A rebirth's animation is playing; the rebirth house waits for it.</summary>
    public bool ReborningFlag;

    /// <summary>The end of a rebirth: the town fades in from the rebirth's picture, and touches are free again.</summary>
    public void RebirthPlay()
    {
        RebornSprite?.SetActive(true);
        if (RebornSpriteTA is { } fade)
        {
            fade.ResetToBeginning();
            fade.PlayForward();
        }
        ReborningFlag = false;
        (DM ?? DataManager.instance).TouchBlock(false, false);
    }
}
