/*
 * Pins the exact results of the helpers for text formatting, rounding, angle wrapping, list
 * handling and vector conversion. Most tests feed a table of inputs to one call and compare the
 * output, so each row stands as a rule of the helper, down to its decimal sign. Distance sorting
 * also needs scene objects, and the shuffles need a seeded GameRandom to be repeatable.
 */
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game.Tests.Framework;

public class FormattingTests
{
    /// <summary>
    /// Minutes are not carried into hours: 6000 s is 100 full minutes and gives "100:00", while 125
    /// s is 2 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(125, "02:05")]
    [InlineData(6000, "100:00")]
    public void Seconds_become_minutes_and_seconds(int secs, string expected) =>
        Assert.Equal(expected, new OtherUtils().ConvertSecondsInMinutes(secs));

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected) => Assert.Equal(expected, value.RoundToInt());

    /// <summary>
    /// Below 1000 the amount is printed whole with the sign behind the dollar; from 1000 on the
    /// sign comes first. The one decimal is cut, not rounded: 999999 is 999.999 thousand and gives
    /// "999,9K". Thousands and millions use a comma, billions a point.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(999, "$999")]
    [InlineData(-999, "$-999")]
    [InlineData(1000, "$1,0K")]
    [InlineData(12345, "$12,3K")]
    [InlineData(-12345, "-$12,3K")]
    [InlineData(999999, "$999,9K")]
    [InlineData(1000000, "$1,0M")]
    [InlineData(12345678, "$12,3M")]
    [InlineData(2000000000, "$2.0B")]
    public void Integer_money_text(int value, string expected) => Assert.Equal(expected, StringUtils.ToKMB(value));

    /// <summary>
    /// Small floats are floored, so 12.7 gives 12 but -0.5 gives -1. The T unit starts below one
    /// whole unit: 5e11 already prints as "0.5T", while 2e9 is still in B.
    /// </summary>
    [Theory]
    [InlineData(12.7f, "$12")]
    [InlineData(-0.5f, "$-1")]
    [InlineData(999f, "$999")]
    [InlineData(12345f, "$12,3K")]
    [InlineData(12345678f, "$12,3M")]
    [InlineData(2e9f, "$2.0B")]
    [InlineData(5e11f, "$0.5T")]
    [InlineData(2e12f, "$2.0T")]
    [InlineData(4e18f, "$4.0P")]
    [InlineData(3e36f, "$3.0W")]
    public void Float_money_text(float value, string expected) => Assert.Equal(expected, StringUtils.ToKMB(value));

    [Fact]
    public void Duration_texts_use_the_parts_within_a_day()
    {
        const double t = 3725; // 1 h 2 min 5 s
        Assert.Equal("01:02", StringUtils.ToDateFromSecondsOneLine(t));
        Assert.Equal("01H:02m", StringUtils.ToDateHourMinutes_Format1(t));
        Assert.Equal("01:02:05", StringUtils.ToDateFromSecondsOneLineWithSeconds(t));
        Assert.Equal("01 Hours \n 02 Minutes", StringUtils.ToDateFromSecondsTwoLines(t));
        // 25 hours are one day and one hour. The day is dropped, so the text shows 01 and not 25.
        Assert.Equal("01:00", StringUtils.ToDateFromSecondsOneLine(25 * 3600));
    }

    /// <summary>
    /// Half a minute is raised to "1 minute", yet 90 s keeps its fraction as 1.5. Zero takes the
    /// plural.
    /// </summary>
    [Theory]
    [InlineData(0, "0 minutes")]
    [InlineData(30, "1 minute")]
    [InlineData(90, "1.5 minutes")]
    [InlineData(120, "2 minutes")]
    public void Minutes_text(double seconds, string expected) => Assert.Equal(expected, StringUtils.ToDateMinutes_Format1(seconds));

    /// <summary>
    /// WrapAngle only corrects downwards: 190 becomes 190 - 360 = -170, but -190 is left as it is.
    /// Wrap180 corrects both ways, so -190 becomes 170. UnwrapAngle adds full turns until the angle
    /// is not negative: -450 + 720 = 270.
    /// </summary>
    [Theory]
    [InlineData("WrapAngle", 190f, -170f)]
    [InlineData("WrapAngle", -190f, -190f)]
    [InlineData("WrapAngle", 540f, 180f)]
    [InlineData("UnwrapAngle", 30f, 30f)]
    [InlineData("UnwrapAngle", -90f, 270f)]
    [InlineData("UnwrapAngle", -450f, 270f)]
    [InlineData("Wrap180", 190f, -170f)]
    [InlineData("Wrap180", -190f, 170f)]
    [InlineData("Wrap1", -0.25f, 0.75f)]
    [InlineData("Wrap1", 1.25f, 0.25f)]
    [InlineData("GetFraction", -1.25f, 0.75f)]
    [InlineData("Clamp01", 1.5f, 1f)]
    public void Angle_and_fraction_operations(string operation, float input, float expected)
    {
        // The last arm takes any name not listed above it, so a misspelt operation in a row would
        // silently test Clamp01.
        var result = operation switch
        {
            "WrapAngle" => input.WrapAngle(),
            "UnwrapAngle" => input.UnwrapAngle(),
            "Wrap180" => input.Wrap180(),
            "Wrap1" => input.Wrap1(),
            "GetFraction" => input.GetFraction(),
            _ => input.Clamp01(),
        };
        Assert.Equal(expected, result, 4);
    }

    [Fact]
    public void Zero_tests_and_flags()
    {
        Assert.True(0f.IsEqualToZero());
        Assert.False(0f.NotEqualToZero());
        // The comparison is exact and has no tolerance: even 1e-30 counts as not zero.
        Assert.True(1e-30f.NotEqualToZero());
        Assert.False(true.Invert());
        Assert.Equal(1, true.ToInt());
        Assert.Equal(0, false.ToInt());
    }

    /// <summary>
    /// The target index refers to the list before the removal, so a move to the right inserts one
    /// place lower. Moving 0 to 2 takes out "a", leaving b c d, and inserts at 1: b a c d. A target
    /// equal to the count, here 4, moves the item to the end.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "b a c d")]
    [InlineData(3, 0, "d a b c")]
    [InlineData(1, 4, "a c d b")]
    public void Move_takes_the_removal_into_account(int from, int to, string expected)
    {
        var list = new List<string> { "a", "b", "c", "d" };
        list.Move(from, to);
        Assert.Equal(expected, string.Join(" ", list));
    }

    [Fact]
    public void Sorting_by_coordinate_or_distance_is_stable()
    {
        // Items 1 and 2 share X = 1 and must keep their order. The Y check indexes v again, so it
        // also relies on the X sort having returned a new sequence and left v unchanged.
        var v = new List<Vector3> { new(2, 0, 0), new(1, 5, 0), new(1, 3, 0), new(0, 9, 0) };
        Assert.Equal([v[3], v[1], v[2], v[0]], v.SortListV3X());
        Assert.Equal([v[0], v[2], v[1], v[3]], v.SortListV3Y());

        var scene = new GameLoop().Scenes.CreateEmpty();
        var far = scene.CreateObject("far", new Vector3(5, 0, 0));
        var tieA = scene.CreateObject("tieA", new Vector3(0, 0, 1));
        var tieB = scene.CreateObject("tieB", new Vector3(1, 0, 0));
        // Both ties lie at distance 1 and keep their input order; "far", at distance 5, moves from
        // first to last.
        Assert.Equal([tieA, tieB, far], new List<SceneObject> { far, tieA, tieB }.SortByDistance(Vector3.Zero));
    }

    [Fact]
    public void Random_list_operations_replay_with_the_seed()
    {
        List<int> Shuffled(ulong seed)
        {
            var list = Enumerable.Range(0, 20).ToList();
            list.ShuffleList(new GameRandom(seed));
            return list;
        }

        Assert.Equal(Shuffled(4), Shuffled(4));
        // Ordering the shuffled list must give 0 to 19 again, which shows that no item was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 20), Shuffled(4).Order());
        var items = new List<int> { 1, 2, 3 };
        var removed = items.RemoveRandomItem(new GameRandom(9));
        Assert.DoesNotContain(removed, items);
        Assert.Equal(2, items.Count);
        // An empty list has nothing to pick, so the call throws instead of returning a default
        // value.
        Assert.Throws<ArgumentException>(() => new List<int>().GetRandomItem());
    }

    [Fact]
    public void Serializable_vectors_convert_both_ways_and_print_as_brackets()
    {
        // The assignments need implicit conversions from the numeric types. The quaternion is not
        // of unit length and must still come back unchanged, so the conversion may not normalise
        // it.
        SerializableVector3 v = new Vector3(1, 2.5f, -3);
        SerializableQuaternion q = new Quaternion(0, 0.5f, 0, 1);

        Assert.Equal(new Vector3(1, 2.5f, -3), (Vector3)v);
        Assert.Equal(new Quaternion(0, 0.5f, 0, 1), (Quaternion)q);
        Assert.Equal("[1, 2.5, -3]", v.ToString());
        Assert.Equal("[0, 0.5, 0, 1]", q.ToString());
    }
}
