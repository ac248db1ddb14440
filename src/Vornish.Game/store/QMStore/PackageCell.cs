using System.Text;
using QMData;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// One package of the shop's package tab: its title, what it holds and its price; a hero-job
/// package shows the job's portrait and its abilities at full reinforcement. The buy button hands
/// the package to the store; its goods come with the store's report.
/// </summary>
public sealed class PackageCell : Component
{
    public QMLabel? mTitleLabel;
    public QMLabel? mCommentLabel;
    public QMLabel? mPaymentLabel;
    public QMLabel? mHeroPackageLabel1;
    public QMLabel? mHeroPackageLabel2;
    public Sprite? mProductBack;
    public SceneObject? mBoxSprite;
    public Sprite? mHeroSprite;
    public SceneObject? CellTrans;
    public StringBuilder? sb;
    public List<PackageStoreData> mPackageStoreData = [];

    /// <summary>The portrait of a hero-job package's job.</summary>
    public static string HeroSpriteName(HeroJobLocalData job) =>
        (job.mIndex <= 23 ? job.nHeroSpriteIndex * 5 + 20 : job.nHeroSpriteIndex + 116).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Binds the cell to the package at that position of a package list and draws it.</summary>
    public void Init(int index, IReadOnlyDictionary<int, List<PackageStoreData>> packages)
    {
        sb ??= new StringBuilder();
        sb.Clear();
        mPackageStoreData = packages.TryGetValue(index, out var rows) ? rows : [];
        if (mPackageStoreData.Count == 0)
        {
            // nothing at that position: an empty cell that buys nothing
            mTitleLabel?.ForceText("");
            mCommentLabel?.ForceText("");
            mPaymentLabel?.ForceText("");
            return;
        }
        var first = mPackageStoreData[0];
        mTitleLabel?.ForceText(TextManager.GetText(first.strTitle));
        foreach (var row in mPackageStoreData)
        {
            if (sb.Length > 0)
            {
                sb.Append('\n');
            }
            sb.Append(TextManager.GetText(row.strComment));
        }
        mHeroSprite?.Object.SetActive(false);
        var dm = DataManager.instance;
        if (first.nPackageNumber > 3 && dm.mHeroJobData is { } jobs)
        {
            mCommentLabel?.Object.SetActive(false);
            mHeroPackageLabel1?.Object.SetActive(true);
            mHeroPackageLabel2?.Object.SetActive(true);
            mHeroSprite?.Object.SetActive(true);
            var job = jobs.GetData(first.nPackageNumber - 3);
            mHeroPackageLabel1?.ForceText(sb.ToString());
            sb.Clear();
            sb.Append(TextManager.Format(job.mAbility1Comment, Shown(dm.GetPackageUIJobAbilityValue(job.mIndex, 0))))
                .Append('\n')
                .Append(TextManager.Format(job.mAbility2Comment, Shown(dm.GetPackageUIJobAbilityValue(job.mIndex, 1))));
            mHeroPackageLabel2?.ForceText(sb.ToString());
            if (mHeroSprite is not null)
            {
                mHeroSprite.SpriteName = HeroSpriteName(job);
            }
        }
        else
        {
            mCommentLabel?.ForceText(sb.ToString());
            mCommentLabel?.Object.SetActive(true);
            mHeroPackageLabel1?.Object.SetActive(false);
            mHeroPackageLabel2?.Object.SetActive(false);
        }
        if (mProductBack is not null)
        {
            mProductBack.SpriteName = first.nPackageNumber <= 3 ? "ui_store_69" : "ui_store_4";
        }
        mPaymentLabel?.ForceText(Purchaser.GetPrice((Purchaser.IAPProduct)StoreManager.PackageProduct(mPackageStoreData)));
        mBoxSprite?.SetActive(false);
    }

    // the tables hold thousandths: 60000 x 0.001 shows as 60, not 60.000004
    private static float Shown(float value) => MathF.Round(value, 3);

    /// <summary>The buy button: touches wait with the busy mark until the store reports.</summary>
    public void ClickPaymentMoney()
    {
        if (mPackageStoreData.Count == 0)
        {
            return;
        }
        DataManager.instance.TouchBlock(true, true);
        StoreManager.instance.BuyPackage(mPackageStoreData);
    }

    /// <summary>Only makes the text builder; nothing calls it.</summary>
    public void Setting(int index, int heroIndex) => sb ??= new StringBuilder();

    public void Refresh(int heroIndex)
    {
    }

    /// <summary>A cell's tree under a list's grid, of the cell's size; dragging it scrolls the list.</summary>
    public static PackageCell Build(UiBuilder list, string name, float width, float height)
    {
        var back = list.Sprite("ui_store_69", name).Sliced().Size(width, height - 10).Depth(2);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<PackageCell>();
        cell.CellTrans = back.Object;
        cell.mProductBack = back;
        var c = UiBuilder.Under(back.Object);
        var left = -width / 2 + 30;
        cell.mTitleLabel = LayoutKit.Label(c, "TitleLabel", "", 30, LayoutKit.TitleColor, width - 60, 44, 4, left, height / 2 - 45, Pivot.Left);
        cell.mCommentLabel = LayoutKit.Label(c, "CommentLabel", "", 22, LayoutKit.TextColor, width - 260, height - 110, 4, left, -10, Pivot.Left);
        cell.mHeroSprite = c.Sprite("1", "HeroSprite").Atlas("Hero").Size(120, 120).At(left + 60, -10).Depth(4);
        cell.mHeroSprite.Object.SetActive(false);
        cell.mHeroPackageLabel1 = LayoutKit.Label(c, "HeroPackageLabel1", "", 22, LayoutKit.TextColor, width - 400, 70, 4, left + 140, 25, Pivot.Left);
        cell.mHeroPackageLabel2 = LayoutKit.Label(c, "HeroPackageLabel2", "", 20, LayoutKit.TextColor, width - 400, 70, 4, left + 140, -55, Pivot.Left);
        cell.mBoxSprite = c.Sprite("ui_store_5", "BoxSprite").Size(90, 90).At(width / 2 - 110, 50).Depth(4).Object.Active(false);
        var buy = LayoutKit.Button(c, "ui_store_9", "BuyButton", "", 190, 80, 4, out _).At(width / 2 - 115, -height / 2 + 60).Runs(cell.ClickPaymentMoney).Paying();
        cell.mPaymentLabel = LayoutKit.Label(UiBuilder.Under(buy.Object), "PaymentLabel", "", 26, LayoutKit.ButtonTextColor, 170, 50, 5, 0, 0);
        return cell;
    }
}
