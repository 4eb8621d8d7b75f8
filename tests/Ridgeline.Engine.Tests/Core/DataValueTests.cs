/*
 * Loads small JSON assets through DataAssetLoader and checks which numbers are accepted and how a
 * refusal is worded. Tuned supplies the fields, Good is a fragment whose values load, and File
 * wraps a fragment into a one-entry document. A failing case swaps one piece of Good for a bad
 * one, loads the result and reads the Problems of the DataAssetException. The last test looks at
 * how long or unprintable file content is echoed in those problems.
 */
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

/// <summary>Ranges declared beside a data field, the loader's bound for the others, and what a message repeats of a file.</summary>
public class DataValueTests
{
    [CreateAssetMenu(MenuName = "Test/Tuned")]
    public sealed class Tuned : DataAsset
    {
        [ValueRange(1, 10)]
        public int Count;

        /// <summary>
        /// The lower end is excluded and the upper one is not: 0 is refused, 5 loads.
        /// </summary>
        [ValueRange(0, 5, AboveMin = true)]
        public float Speed;

        /// <summary>
        /// The range holds for the components one by one, so [-2, 0, 2.5] is reported as
        /// "Offset[2]".
        /// </summary>
        [ValueRange(-2, 2)]
        public Vector3 Offset;

        /// <summary>
        /// Checked per element; the problem carries the index, as in "Weights[1]" for -0.1.
        /// </summary>
        [ValueRange(0, 1)]
        public float[] Weights = [];

        /// <summary>
        /// Has no range of its own, so the loader's SaneBound decides: with 1000, -1000 loads and
        /// -1000.5 does not.
        /// </summary>
        public float Free;

        public string Label = "";
    }

    /// <summary>
    /// The tests replace pieces of this by exact text, so a change in spacing or values here must
    /// be repeated in their search strings.
    /// </summary>
    private const string Good = "\"Count\": 1, \"Speed\": 5, \"Offset\": [-2, 0, 2], \"Weights\": [0, 1], \"Free\": -1000, \"Label\": \"x\"";

    /// <summary>
    /// A null bound lifts the limit on fields without a ValueRange.
    /// </summary>
    private static DataAssetLoader Loader(double? bound = 1000) => new(typeof(DataValueTests).Assembly) { SaneBound = bound };

    private static DataFile File(string fields) => new("t.json", $$"""{ "assets": [ { "kind": "Test/Tuned", "name": "T", {{fields}} } ] }""");

    [Fact]
    public void Values_at_the_ends_of_their_ranges_load()
    {
        var t = Loader().Load([File(Good)]).Get<Tuned>("T");
        Assert.Equal((1, 5f, new Vector3(-2, 0, 2), -1000f), (t.Count, t.Speed, t.Offset, t.Free));
        Assert.Equal([0f, 1f], t.Weights);
    }

    [Theory]
    [InlineData("\"Count\": 1", "\"Count\": 0", "field \"Count\": expected a number from 1 to 10, found the number 0")]
    [InlineData("\"Count\": 1", "\"Count\": 11", "field \"Count\": expected a number from 1 to 10, found the number 11")]
    [InlineData("\"Count\": 1", "\"Count\": -1", "field \"Count\": expected a number from 1 to 10")]
    [InlineData("\"Speed\": 5", "\"Speed\": 0", "field \"Speed\": expected a number above 0, up to 5, found the number 0")]
    [InlineData("\"Speed\": 5", "\"Speed\": 5.001", "field \"Speed\": expected a number above 0, up to 5")]
    [InlineData("\"Speed\": 5", "\"Speed\": 1e30", "field \"Speed\": expected a number above 0, up to 5, found the number 1E+30")]
    [InlineData("\"Offset\": [-2, 0, 2]", "\"Offset\": [-2, 0, 2.5]", "field \"Offset[2]\": expected a number from -2 to 2")]
    [InlineData("\"Weights\": [0, 1]", "\"Weights\": [0, -0.1]", "field \"Weights[1]\": expected a number from 0 to 1")]
    [InlineData("\"Free\": -1000", "\"Free\": -1000.5", "field \"Free\": expected a number from -1000 to 1000")]
    [InlineData("\"Free\": -1000", "\"Free\": 1e30", "field \"Free\": expected a number from -1000 to 1000")]
    public void A_value_out_of_its_range_is_named_like_a_wrong_type(string good, string bad, string problem)
    {
        // Replace does nothing when its search text is missing, so this makes sure the bad value
        // really gets into the file.
        Assert.Contains(good, Good);
        var error = Assert.Throws<DataAssetException>(() => Loader().Load([File(Good.Replace(good, bad))]));
        // Single also proves that the one bad value causes no follow-up problems.
        Assert.Contains(problem, Assert.Single(error.Problems));
    }

    [Fact]
    public void Without_a_bound_an_unranged_number_may_be_any_finite_value_and_a_declared_range_still_holds()
    {
        Assert.Equal(1e30f, Loader(bound: null).Load([File(Good.Replace("\"Free\": -1000", "\"Free\": 1e30"))]).Get<Tuned>("T").Free);
        Assert.Throws<DataAssetException>(() => Loader(bound: null).Load([File(Good.Replace("\"Count\": 1", "\"Count\": 0"))]));
    }

    [Fact]
    public void A_value_repeated_in_a_message_is_cut_and_its_control_characters_escaped()
    {
        var huge = new string('A', 100_000);
        // One load gathers several problems: Count and Label of the wrong type and two unknown
        // fields. The Count string is 100000 letters plus newline, escape, "[", "2" and "J", which
        // gives the 100005 reported below.
        var error = Assert.Throws<DataAssetException>(() => Loader().Load([File(Good.Replace("\"Label\": \"x\"", $"\"Label\": 5, \"{huge}\": 1, \"Bell\\u0007\\u001b[31m\": true").Replace("\"Count\": 1", $"\"Count\": \"{huge}\\n\\u001b[2J\""))]));
        Assert.All(error.Problems, p =>
        {
            Assert.True(p.Length < 400, p[..Math.Min(p.Length, 400)]);
            Assert.DoesNotContain(p, char.IsControl);
        });
        Assert.Contains(error.Problems, p => p.Contains("field \"Count\": expected a whole number, found the string \"AAA") && p.Contains("… (100005 characters)"));
        Assert.Contains(error.Problems, p => p.Contains("unknown field \"Bell\\u0007\\u001b[31m\""));
        // Names and kinds of entries too: nothing of a file reaches the terminal raw.
        var named = Assert.Throws<DataAssetException>(() => Loader().Load([new DataFile("n.json", $$"""{ "assets": [ { "kind": "Test/\u001b[2J", "name": "N\u0007{{huge}}" } ] }""")]));
        // The long name is no problem in itself; it appears only because the unknown kind is
        // reported against its entry.
        var line = Assert.Single(named.Problems);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains("entry 0 \"N\\u0007AAA", line);
        Assert.Contains("unknown kind \"Test/\\u001b[2J\"", line);
        Assert.True(line.Length < 600, line[..Math.Min(line.Length, 600)]);
        Assert.Equal("\"a\\nb\\tc\\u001b\"", DataValues.Quote("a\nb\tc\u001b"));
        // Text of exactly the limit comes back at its full length, with no cut mark added.
        Assert.Equal(DataValues.EchoLimit, DataValues.Echo(new string('x', DataValues.EchoLimit)).Length);
    }
}
