using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town;

public sealed partial class HeroHouseCell
{
    public const float RowWidth = 684;
    public const float RowHeight = 432;

    private const float ColumnStep = 136;

    // a slot's cover: from just under the row's title (its lower edge at 160) to the job button's lower edge (-188)
    private const float LockHeight = 348;
    private const float LockY = -18;

    /// <summary>
    /// One hero-house row for the building popup's list (row <paramref name="row"/>, titled with
    /// that party's dungeon): a 684 x 432 panel whose root widget the list sizes. Its touches drag
    /// the list it sits in.
    /// </summary>
    public static HeroHouseCell Build(UiBuilder ui, int row)
    {
        var back = ui.Sprite("kit_panel_inner", "HeroHouseCell" + row).Sliced().Size(RowWidth, RowHeight).Depth(1).DragScroll();
        var cell = back.Object.AddComponent<HeroHouseCell>();
        var r = UiBuilder.Under(back.Object);
        cell.CellTitleBackground = r.Sprite("kit_header_plate", "CellTitleBackground").Sliced().Size(420, 52).At(0, 184).Depth(2);
        cell.CellTitleLabel = LayoutKit.Text(r, "CellTitleLabel", TitleKey(row), 28, LayoutKit.TitleColor, 400, 44, 3).At(0, 186);

        Action[] levelUps = [cell.ClickHero1LevelUp, cell.ClickHero2LevelUp, cell.ClickHero3LevelUp, cell.ClickHero4LevelUp, cell.ClickHero5LevelUp];
        Action[] jobs = [cell.ClickHero1ChangeJob, cell.ClickHero2ChangeJob, cell.ClickHero3ChangeJob, cell.ClickHero4ChangeJob, cell.ClickHero5ChangeJob];
        for (var s = 0; s < Heroes; s++)
        {
            var x = (s - 2) * ColumnStep;
            var column = UiBuilder.Under(r.Object("Hero" + (s + 1)).At(x, 0));
            cell.HeroSprites[s] = LayoutKit.Portrait(column, "HeroSprite", 0, 84, 104, 3, out var grade);
            cell.HeroGradeSprites[s] = grade;
            cell.NameLabels[s] = LayoutKit.Text(column, "NameLabel", "", 22, LayoutKit.TextColor, 130, 30, 4).At(0, 8);
            cell.LevelLabels[s] = LayoutKit.Text(column, "LevelLabel", "", 22, LayoutKit.TitleColor, 130, 30, 4).At(0, -24);
            LayoutKit.Button(column, "kit_button_green", "LevelUpButton", "HeroLevelUpButtonText", 124, 56, 3, out _).At(0, -94)
                .Runs(levelUps[s]).Object.AddComponent<ScrollDrag>();
            LayoutKit.Button(column, "kit_button_blue", "JobButton", "HeroJobButtonText", 124, 56, 3, out _).At(0, -160)
                .Runs(jobs[s]).Object.AddComponent<ScrollDrag>();

            // the cover of a weapon slot that has not opened yet: it takes the column's touches, from
            // under the row's title down to the job button (the title stays bright)
            var slotLock = column.Sprite("kit_dim", "LockObject").Sliced().Size(130, LockHeight).At(0, LockY).Alpha(0.92f).Depth(6).DragScroll();
            cell.LockObjects[s] = slotLock.Object;
            // the lock and the floor the slot opens at sit over the portrait: the name, the level and
            // the buttons under the cover stay clear of them
            var marks = UiBuilder.Under(slotLock.Object).Object("LockMarks");
            cell._slotLockMarks[s] = marks;
            var l = UiBuilder.Under(marks);
            l.Sprite("kit_lock", "LockIcon").Size(44, 44).At(0, 118 - LockY).Depth(7);
            cell.LockLabels[s] = LayoutKit.Text(l, "LockLabel", "WeaponOpenText", 20, LayoutKit.TextColor, 104, 64, 7).At(0, 56 - LockY);
        }

        var cover = r.Sprite("kit_dim", "CellLockObject").Sliced().Size(RowWidth, RowHeight).Alpha(0.9f).Depth(8).DragScroll();
        cell.CellLockObject = cover.Object;
        var c = UiBuilder.Under(cover.Object);
        // over the row of portraits, clear of the names, levels and buttons under the cover
        c.Sprite("kit_lock", "LockIcon").Size(72, 72).At(-272, 84).Depth(9);
        cell.CellLockLabel = LayoutKit.Text(c, "CellLockLabel", "", 24, LayoutKit.TextColor, 540, 110, 9).At(52, 84);
        return cell;
    }

    private static string TitleKey(int row) =>
        (uint)row < (uint)DungeonTitleKeys.Length ? DungeonTitleKeys[row] : row == 4 ? "MagicDungeonTitleText" : "";
}
