using System.Numerics;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>The five languages; choosing one keeps it and starts the game again from the logo in it.</summary>
[ScenePopup(PopupType.LanguagePopup)]
public sealed partial class LanguagePopup : PopupBase, ISettingPopup
{
    /// <summary>The languages in the order of the list's buttons.</summary>
    public static readonly QMCountryCode[] ListOrder = [QMCountryCode.US, QMCountryCode.JP, QMCountryCode.KR, QMCountryCode.TW, QMCountryCode.CN];

    public DataManager? DM;
    public ScrollView? mLanguageScrollview;
    public Panel? mLanguagePanel;
    public Grid? mLanguageGrid;
    public Vector2 mLanguageCellSize;
    public SceneObject? mLanguageTrans;
    public Widget?[] vLanguageList = new Widget?[5];
    public QMButton? CloseButton;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DM = DataManager.instance;
    }

    /// <summary>The list's panel draws just above the popup's own.</summary>
    public override void EnablePopup()
    {
        if (mLanguagePanel is null || m_Panel is null)
        {
            return;
        }
        mLanguagePanel.Depth = m_Panel.Depth + 1;
        mLanguagePanel.SortingOrder = m_Panel.SortingOrder;
        mLanguagePanel.RenderQueue = m_Panel.RenderQueue + 10;
    }

    /// <summary>Lays the list out for the screen's width and scrolls it back to the top.</summary>
    public void Setting()
    {
        var dm = DM ??= DataManager.instance;
        var frame = MainBackgroundSprite?.Width ?? InputState.ReferenceWidth;
        var scale = Math.Min(dm.ScreenSize.X, frame) / 720f;
        mLanguageCellSize = new Vector2(620 * scale, 98 * scale);
        if (mLanguageGrid is not null)
        {
            mLanguageGrid.CellWidth = mLanguageCellSize.X;
            mLanguageGrid.CellHeight = mLanguageCellSize.Y;
        }
        foreach (var entry in vLanguageList)
        {
            if (entry is not null)
            {
                entry.Width = (int)mLanguageCellSize.X;
            }
        }
        mLanguageGrid?.Reposition();
        mLanguageScrollview?.ResetPosition();
        if (mLanguageTrans is not null)
        {
            mLanguageTrans.LocalPosition = Vector3.Zero;
        }
        if (mLanguagePanel is not null)
        {
            mLanguagePanel.ClipOffset = Vector2.Zero;
        }
    }

    public void Refresh()
    {
    }

    public void ClickChangeLangauge1() => ChangeLangauege(0);

    public void ClickChangeLangauge2() => ChangeLangauege(1);

    public void ClickChangeLangauge3() => ChangeLangauege(2);

    public void ClickChangeLangauge4() => ChangeLangauege(3);

    public void ClickChangeLangauge5() => ChangeLangauege(4);

    /// <summary>Keeps the language of the list's entry (another index keeps the current one) and reloads the game in it.</summary>
    public void ChangeLangauege(int index)
    {
        var dm = DM ??= DataManager.instance;
        if (index >= 0 && index < ListOrder.Length)
        {
            dm.m_eCountryCode = ListOrder[index];
        }
        var prefs = World.Platform.Preferences;
        prefs.SetInt(TextManager.LanguagePreference, (int)dm.m_eCountryCode);
        prefs.TrySave();
        // a kill of this frame is paid first, and kept by the save before the restart: what it
        // shows (a first clear's toast) goes with the popups
        dm.SettleKills();
        // the game starts again from the logo: the settings and this list, in the old language, go now
        PopupManager.instance.RemoveAllPopup();
        dm.ChangeLanguage();
    }
}
