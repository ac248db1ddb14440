using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The five combat values of a weapon as the crafting popups show them, one titled row each: DPS,
/// attack range, attack interval, critical chance and critical damage.
/// </summary>
public sealed class CombinationValueLabels
{
    private static readonly string[] s_statKeys =
    [
        "InventoryItemPopup_DPSText", "InventoryItemPopup_AttackText", "InventoryItemPopup_SpeedText",
        "InventoryItemPopup_CriticalPercentText", "InventoryItemPopup_CriticalText",
    ];

    public const int Count = 5;

    public QMLabel[] Values = new QMLabel[Count];

    public QMLabel DPS => Values[0];

    public QMLabel Attack => Values[1];

    public QMLabel Speed => Values[2];

    public QMLabel CriticalPercent => Values[3];

    public QMLabel Critical => Values[4];

    /// <summary>The rows from <paramref name="top"/> down, <paramref name="step"/> apart, <paramref name="width"/> wide with their values right-aligned at <paramref name="valueX"/>.</summary>
    public static CombinationValueLabels Build(UiBuilder f, float top, float step, float width, float valueX)
    {
        var labels = new CombinationValueLabels();
        for (var i = 0; i < Count; i++)
        {
            var y = top - i * step;
            f.Sprite("kit_panel_inner", "StatRow" + DecimalNames.Get(i)).Sliced().Size(width, step - 6).At(0, y).Depth(2);
            LayoutKit.Label(f, "StatTitle" + DecimalNames.Get(i), s_statKeys[i], 22, LayoutKit.TitleColor, 240, 36, 3, -width / 2 + 15, y, Pivot.Left);
            labels.Values[i] = LayoutKit.Label(f, "StatValue" + DecimalNames.Get(i), "", 22, LayoutKit.TextColor, 280, 36, 3, valueX, y, Pivot.Right).OneLine();
        }
        return labels;
    }

    /// <summary>
    /// Sizes a weapon's skill rows (one per slot, in slot order) and shows those whose slot holds a
    /// skill, each drawn by <paramref name="draw"/>; then the grid is laid out again from the top.
    /// </summary>
    public static void LaySkillRows<T>(UniversalObject uo, Grid grid, ScrollView view, System.Numerics.Vector2 size, T[] rows, Action<int, T> draw)
        where T : Component
    {
        grid.CellWidth = size.X;
        grid.CellHeight = size.Y;
        for (var k = 0; k < rows.Length; k++)
        {
            var row = rows[k];
            row.Object.GetComponent<Widget>()?.SetSize(size.X, size.Y);
            row.Object.SetActive(false);
            if (k < uo.vSkill.Count && uo.vSkill[k].nSkillIndex != -1)
            {
                row.Object.SetActive(true);
                draw(k, row);
            }
        }
        grid.Reposition();
        view.ResetPosition();
    }

    /// <summary>Writes a weapon's own values.</summary>
    public static void Draw(UniversalObject uo, QMLabel dps, QMLabel attack, QMLabel speed, QMLabel criticalPercent, QMLabel critical)
    {
        var s = uo.stat;
        dps.ForceText(Common.Format(Common.numberFormat, s.sDPS));
        attack.ForceText(Common.Format("{0}~{1}", uo.mFixAttack.Min, uo.mFixAttack.Max));
        speed.ForceText(Common.Format(Common.DPSFormat, s.sAttSpeed));
        criticalPercent.ForceText(Common.Format(Common.PercentFormat, s.sCriticalPercent));
        critical.ForceText(Common.Format("+{0}%", s.sCriticalDamage));
    }
}

/// <summary>
/// Two balance labels of a popup (gold and magic stones, or whatever it shows): written when the
/// popup is set up, and while it is shown again whenever the wallet says a value changed and the
/// popup is on top.
/// </summary>
public sealed class CombinationBalance
{
    private readonly QMLabel _first;
    private readonly QMLabel _second;
    private TopPopupListening? _listening;
    private Func<long>? _readFirst;
    private Func<long>? _readSecond;

    public CombinationBalance(QMLabel first, QMLabel second) => (_first, _second) = (first, second);

    /// <summary>The values last written.</summary>
    public long First { get; private set; }

    public long Second { get; private set; }

    /// <summary>Writes both values.</summary>
    public void Set(long first, long second)
    {
        First = first;
        Second = second;
        _first.ForceText(Common.Format(Common.numberFormat, first));
        _second.ForceText(Common.Format(Common.numberFormat, second));
    }

    /// <summary>
    /// While the popup is shown (from its enable to its disable) each label follows its value's
    /// signal, redrawn while the popup is on top (<see cref="Step"/> catches up afterwards).
    /// </summary>
    public void Listen<TFirst, TSecond>(PopupBase popup, Observable<TFirst> firstSignal, Func<long> first, Observable<TSecond> secondSignal, Func<long> second)
    {
        (_readFirst, _readSecond) = (first, second);
        _listening ??= new TopPopupListening(popup, Redraw);
        _listening.Stop();
        _listening.To(firstSignal);
        _listening.To(secondSignal);
    }

    public void Stop() => _listening?.Stop();

    /// <summary>The popup's after-frame step.</summary>
    public void Step() => _listening?.Step();

    private void Redraw()
    {
        if (_readFirst?.Invoke() is { } first && first != First)
        {
            First = first;
            _first.ForceText(Common.Format(Common.numberFormat, first));
        }
        if (_readSecond?.Invoke() is { } second && second != Second)
        {
            Second = second;
            _second.ForceText(Common.Format(Common.numberFormat, second));
        }
    }
}
