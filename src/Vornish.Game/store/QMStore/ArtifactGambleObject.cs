using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>One box of the ten-fold gamble's result: tapped open, it shows its weapon, a six-star one with trails.</summary>
public sealed class ArtifactGambleObject : Component
{
    /// <summary>Real seconds from the tap to the weapon.</summary>
    public const float OpenDelay = 0.3f;

    public QMLabel NameLabel = null!;
    public QMLabel TouchLabel = null!;
    public InventoryObject ItemObject = null!;
    public SceneObject TouchButtonObject = null!;
    public SceneObject BoxObject = null!;
    public RectEffectScript[] SSRectEffect = [];
    public ParticleSystem OpenEffect = null!;
    public DataManager DM = null!;
    public ArtifactGamblePackagePopup AGPP = null!;
    public double OpenTime;
    public bool OpenFlag;
    public bool OpenCompleteFlag;
    public bool OpenCelomonyEndFlag;
    public int mItemIndex = -1;

    protected override void Awake() => DM = DataManager.instance;

    protected override void Start() => OpenCompleteFlag = false;

    /// <summary>A closed box over the listed weapon of that unique index.</summary>
    public void Setting(int order, int ItemIndex)
    {
        _ = order;
        DM = DataManager.instance;
        mItemIndex = ItemIndex;
        ItemObject.ItemSetting(ItemIndex, false);
        ItemObject.Object.SetActive(false);
        NameLabel.Object.SetActive(false);
        if (DM.GetInventoryItem(ItemIndex) is { } uo)
        {
            NameLabel.ForceText(QMTextLanguage.TextManager.GetText(uo.UniversalName));
        }
        TrailsOn(false);
        OpenEffect.Object.SetActive(false);
        BoxObject.SetActive(true);
        TouchButtonObject.SetActive(true);
        TouchLabel.Object.SetActive(true);
        OpenFlag = false;
        OpenCompleteFlag = false;
    }

    /// <summary>A tap on the box: once the popup has opened, and only once.</summary>
    public void ClickTouchButton()
    {
        if (!OpenCelomonyEndFlag || OpenCompleteFlag)
        {
            return;
        }
        OpenTime = ArtifactGamblePopup.BeginOpening(OpenEffect);
        OpenFlag = true;
        OpenCompleteFlag = true;
        AGPP.CompleteOpen();
    }

    protected override void Update()
    {
        if (!OpenFlag || World.Clock.RealTimeSinceStartup - OpenTime <= OpenDelay)
        {
            return;
        }
        ItemObject.Object.SetActive(true);
        NameLabel.Object.SetActive(mItemIndex >= 0);
        TrailsOn(IsTopGrade());
        BoxObject.SetActive(false);
        TouchButtonObject.SetActive(false);
        TouchLabel.Object.SetActive(false);
        OpenFlag = false;
    }

    private bool IsTopGrade() => DM.GetInventoryItem(mItemIndex) is { } uo && uo.stat.sGrade - 1 >= (int)Grade.Star6;

    private void TrailsOn(bool on)
    {
        for (var i = 0; i < SSRectEffect.Length; i++)
        {
            if (on)
            {
                SSRectEffect[i].PosSetting(i == 0 ? RectEffectBase.RectEffectStartPos.TopLeft : RectEffectBase.RectEffectStartPos.BottomRight);
            }
            else
            {
                SSRectEffect[i].Object.SetActive(false);
            }
        }
    }

    /// <summary>The trails off (another popup is on top, or the popup closes).</summary>
    public void EffectOff() => TrailsOn(false);

    /// <summary>The trails back for a revealed six-star weapon; a box still closed gives nothing away.</summary>
    public void EffectCheck() => TrailsOn(OpenCompleteFlag && !OpenFlag && IsTopGrade());

    /// <summary>The weapon's details.</summary>
    public void ClickItemInfo()
    {
        if (mItemIndex >= 0)
        {
            PopupManager.Open<Vornish.Game.Equipment.ICombinationResultPopup>(PopupType.CombinationResultPopup)?.Setting(mItemIndex, ItemGambleType.Gamble3);
        }
    }
}
