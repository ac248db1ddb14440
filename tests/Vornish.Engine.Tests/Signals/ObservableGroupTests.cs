namespace Vornish.Engine.Tests.Signals;

/// <summary>A group of values that report to one callback and are announced together after a fill.</summary>
public sealed class SignalGroupTests
{
    [Fact]
    public void A_change_of_any_value_calls_the_group_once_and_a_fill_is_announced_once_per_value_in_order()
    {
        var changes = 0;
        var group = new ObservableGroup(() => changes++);
        var level = group.Add(new Observable<int>());
        var names = group.Add(new Observable<List<string>>([]));
        var heard = new List<string>();
        level.Changed += v => heard.Add("level " + v);
        names.Changed += v => heard.Add("names " + v.Count);

        level.Value = 3;
        level.Value = 3;
        Assert.Equal(1, changes);

        level.Ref = 9; // a fill in place says nothing until it is announced
        names.Value.Add("a");
        group.NotifyAll();

        Assert.Equal(["level 3", "level 9", "names 1"], heard);
        Assert.Equal(3, changes);
    }
}
