using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The player state with the shipped tables on a seeded random source, with helpers that find
/// templates of a kind, list weapons made from them, and read the toasts, text boxes and log.
/// </summary>
internal sealed class WeaponDataWorld : IDisposable
{
    private readonly LogCapture _log = new();

    public WeaponDataWorld(int seed = 7)
    {
        P = new PlayerWorld();
        P.World.Platform.Random.Reseed(seed);
    }

    public PlayerWorld P { get; }

    public DataManager Dm => P.Dm;

    public Weapon Weapons => Dm.mWeaponData!;

    public void Step(int frames = 1) => P.Test.Step(frames);

    /// <summary>A template of a grade that can be both sold and disassembled (an ordinary weapon), of an element.</summary>
    public WeaponInfo Regular(Grade grade, AttributeType attribute = AttributeType.Fire) =>
        Weapons.mData[grade].First(w => w.mSellFlag && w.mDisassembleFlag && w.mAttributeType == attribute && !w.mLegendFlag);

    /// <summary>A template of a grade that can only be sold.</summary>
    public WeaponInfo SaleOnly(Grade grade) => Weapons.mData[grade].First(w => w.mSellFlag && !w.mDisassembleFlag);

    /// <summary>A template of a grade that can only be disassembled, of an element.</summary>
    public WeaponInfo DisassembleOnly(Grade grade, AttributeType attribute = AttributeType.Fire) =>
        Weapons.mData[grade].First(w => !w.mSellFlag && w.mDisassembleFlag && w.mAttributeType == attribute);

    /// <summary>A weapon of a template, built and listed as the creation paths do.</summary>
    public UniversalObject List(in WeaponInfo template, int level = 1, int reinforcement = 0)
    {
        var index = Dm.ListNewWeapon(Dm.BuildWeapon(template, template.mGrade));
        var uo = Dm.GetInventoryItem(index)!;
        uo.stat.sLevel = level;
        uo.stat.sReinforcement = reinforcement;
        return uo;
    }

    /// <summary>Fills the inventory's free room with ordinary one-star weapons.</summary>
    public void Fill()
    {
        var row = Regular(Grade.Star1);
        while (!Dm.isInventoryFull(0))
        {
            List(row);
        }
    }

    public static List<string> Toasts() => TestScreen.Toasts();

    public static List<string> TextPopups() => PopupManager.instance.PopupList.OfType<TextPopup>().Select(p => p.TextLabel.Text).ToList();

    public static string Text(string key, params object[] values) => TestScreen.Text(key, values);

    public IReadOnlyList<string> Errors() => _log.Errors();

    public void Dispose()
    {
        _log.Dispose();
        P.Dispose();
    }
}
