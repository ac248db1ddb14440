using QMDefine;
using QMModel;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>The exit dialog of the back key: its exit button saves and ends the game; its close button and the back key close it.</summary>
[ScenePopup(PopupType.ExitPopup)]
public sealed partial class ExitPopup : PopupBase
{
    public QMButton? CloseButton;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>Pays the last frame's kills, saves, marks the save done (the quit then does not save again) and ends the game.</summary>
    public void ClickExit()
    {
        var dm = DataManager.instance;
        // a monster that fell in the frame of the press is paid in the next, which never comes
        dm.SettleKills();
        dm.SaveDataFile();
        dm.mExitFlag = true;
        QMUtil.Quit();
    }
}
