using Kessi.Game.Editor;
using Kessi.Game.Levels;

namespace Kessi.Game.Tests.Editor;

public sealed class LevelShiftTests
{
    [Fact]
    public void A_level_from_the_views_place_starts_there_with_its_swings_and_spinners_where_the_time_leaves_them()
    {
        var d = LevelFile.Parse("105.lvl", "control drag\nspeed 4\nend 120\ngoal fragments 3\nrock 5 0 1\nrock 30 1 1 sway 1 4\n"
            + "spinner 40 0 length 3\nspinner 44 0 speed fast angle 10\nfragment 8 0\nfragment 50 0\nfragment 60 0\nfragment 70 0\n");
        var s = LevelShift.From(d, 20);
        Assert.Equal(100, s.EndX);
        var rock = Assert.Single(s.Rocks);
        Assert.Equal(new(10, 1), rock.Position);
        // 20 units at 4 a second: 5 s, a period and a quarter
        Assert.Equal(0.25f, rock.Sway.Phase, 3);
        Assert.Equal([125f, (10 + 750) % 360f], s.Spinners.Select(sp => sp.Angle));
        Assert.Equal(3, s.FragmentCount);
        Assert.Equal(3, s.Goal.Minimum);
        Assert.Same(d, LevelShift.From(d, 0));
        // past most fragments (those in the view still count), the goal asks for what is left
        Assert.Equal(2, LevelShift.From(d, 65).Goal.Minimum);
    }
}
