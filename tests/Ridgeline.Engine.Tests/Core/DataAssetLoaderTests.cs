/*
 * Checks how JSON files become typed data assets and how bad ones are reported. The nested types
 * are the kinds being loaded: the loader gets this assembly and matches an entry's "kind" to a
 * class's `MenuName`. Tests build the files in memory from shared strings, often by replacing one
 * fragment of a good entry, and load them together so that entries can refer to each other by
 * name. A load either gives a library or fails with its list of problems, which is thrown or, with
 * the other overload, collected.
 */
using System.Numerics;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Tests.Core;

public class DataAssetLoaderTests
{
    /// <summary>
    /// Read from JSON by the exact member name: "right" in lower case is refused.
    /// </summary>
    public enum Hand
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>
    /// Has no kind of its own. As the element type of a plan's steps it lets a `Walk` in and keeps
    /// a `Plan` out.
    /// </summary>
    public abstract class Step : DataAsset;

    [CreateAssetMenu(MenuName = "Test/Walk")]
    public sealed class Walk : Step
    {
        public float Speed;
    }

    /// <summary>
    /// Has a field for each sort of value the tests read. An entry must give them all, even one
    /// that keeps its default; `Next` may be null, but the list of steps and its elements may not.
    /// </summary>
    [CreateAssetMenu(MenuName = "Test/Plan")]
    public sealed class Plan : DataAsset
    {
        public List<Step> Steps = [];
        public Plan? Next;
        public Hand Hand;
        public Vector3 Offset;
        public int Mask;
        public string[] Names = [];
        public bool Loud;
        public Sound? Clip;
    }

    [CreateAssetMenu(MenuName = "Test/Pair")]
    public sealed class Pair : DataAsset, IFieldsChecked
    {
        /// <summary>
        /// The range applies to each element, and a problem names the index, as in "Left[1]".
        /// </summary>
        [ValueRange(0, 10)]
        public int[] Left = [];
        public int[] Right = [];

        /// <summary>
        /// A null field name makes the problem one of the whole entry. The two checks are
        /// independent: an empty `Left` with one value in `Right` would give both problems.
        /// </summary>
        public IEnumerable<(string? Field, string Problem)> FieldProblems()
        {
            if (Left.Length != Right.Length)
                yield return (nameof(Right), $"expected {Left.Length} values, found {Right.Length}");
            if (Left.Length == 0)
                yield return (null, "nothing in it");
        }
    }

    /// <summary>
    /// Not a data asset, so its name is looked up through the loader's `ResolveObject` and not
    /// among the loaded entries.
    /// </summary>
    public sealed class Sound;

    private static readonly Sound Bang = new();

    /// <summary>
    /// The lookups report failure by value: -1 for a layer and null for an object, which the loader
    /// turns into "unknown layer" and "unknown Sound" problems.
    /// </summary>
    private static DataAssetLoader Loader() => new(typeof(DataAssetLoaderTests).Assembly)
    {
        LayerByName = n => n switch { "Player" => 11, "Ground" => 12, _ => -1 },
        ResolveObject = (type, n) => type == typeof(Sound) && n == "Bang" ? Bang : null,
    };

    private const string Walks = """
        { "assets": [
          { "kind": "Test/Walk", "name": "Slow", "Speed": 1.5 },
          { "kind": "Test/Walk", "name": "Fast", "Speed": 6 }
        ] }
        """;

    /// <summary>
    /// With two dollar signs only the double braces are filled in, and the single ones stay as
    /// JSON.
    /// </summary>
    private static string PlanFile(string fields) => $$"""
        { "assets": [ { "kind": "Test/Plan", "name": "Main", {{fields}} } ] }
        """;

    /// <summary>
    /// Other tests swap out fragments of this text by exact match, so a change of spacing or order
    /// here has to be made in their data too.
    /// </summary>
    private const string GoodPlanFields = """
        "Steps": ["Fast", "Slow", "Fast"], "Next": null, "Hand": "Right", "Offset": [1, 2, 3],
        "Mask": ["Player", "Ground"], "Names": ["a", "b"], "Loud": true, "Clip": "Bang"
        """;

    [Fact]
    public void References_across_files_resolve_to_one_shared_instance_per_name()
    {
        var library = Loader().Load([new DataFile("walks.json", Walks), new DataFile("plan.json", PlanFile(GoodPlanFields))]);

        var plan = library.Get<Plan>("Main");
        var fast = library.Get<Walk>("Fast");
        Assert.Equal("Fast", fast.name);
        Assert.Equal(6f, fast.Speed);
        Assert.Same(fast, plan.Steps[0]);
        Assert.Same(fast, plan.Steps[2]);
        Assert.Same(library.Get<Walk>("Slow"), plan.Steps[1]);
        Assert.Null(plan.Next);
        Assert.Equal(Hand.Right, plan.Hand);
        Assert.Equal(new Vector3(1, 2, 3), plan.Offset);
        // Layer names become bits: 11 and 12 give 2048 + 4096 = 6144.
        Assert.Equal((1 << 11) | (1 << 12), plan.Mask);
        Assert.Equal(["a", "b"], plan.Names);
        Assert.True(plan.Loud);
        Assert.Same(Bang, plan.Clip);
    }

    [Fact]
    public void An_asset_may_refer_to_itself_and_masks_may_be_plain_numbers()
    {
        // The entry names itself in `Next`, and the mask is given as 6, which is taken as the bits
        // themselves with no layer lookup.
        var library = Loader().Load([new DataFile("walks.json", Walks), new DataFile("plan.json", PlanFile(GoodPlanFields.Replace("\"Next\": null", "\"Next\": \"Main\"").Replace("[\"Player\", \"Ground\"]", "6")))]);
        var plan = library.Get<Plan>("Main");
        Assert.Same(plan, plan.Next);
        Assert.Equal(6, plan.Mask);
    }

    [Theory]
    [InlineData("\"Steps\": [\"Fast\", \"Slow\", \"Fast\"]", "\"Steps\": [\"Sprint\"]", "field \"Steps[0]\": unknown asset \"Sprint\"")]
    [InlineData("\"Steps\": [\"Fast\", \"Slow\", \"Fast\"]", "\"Steps\": [\"Main\"]", "field \"Steps[0]\": \"Main\" is a Plan, not a Step")]
    [InlineData("\"Steps\": [\"Fast\", \"Slow\", \"Fast\"]", "\"Steps\": [\"Fast\", null]", "field \"Steps[1]\": must not be empty")]
    [InlineData("\"Steps\": [\"Fast\", \"Slow\", \"Fast\"]", "\"Steps\": null", "field \"Steps\": must not be empty")]
    [InlineData("\"Loud\": true", "\"Loud\": \"yes\"", "field \"Loud\": expected true or false, found the string \"yes\"")]
    [InlineData("\"Offset\": [1, 2, 3]", "\"Offset\": [1, 2]", "field \"Offset\": expected a list of 3 numbers, found a list")]
    [InlineData("\"Hand\": \"Right\"", "\"Hand\": \"right\"", "field \"Hand\": unknown Hand \"right\"")]
    [InlineData("\"Hand\": \"Right\"", "\"Hand\": 7", "field \"Hand\": expected one of None, Left, Right")]
    [InlineData("\"Mask\": [\"Player\", \"Ground\"]", "\"Mask\": [\"Players\"]", "field \"Mask[0]\": unknown layer \"Players\"")]
    [InlineData("\"Mask\": [\"Player\", \"Ground\"]", "\"Mask\": 1.5", "field \"Mask\": expected a whole number, found the number 1.5")]
    [InlineData("\"Clip\": \"Bang\"", "\"Clip\": \"Crash\"", "field \"Clip\": unknown Sound \"Crash\"")]
    [InlineData("\"Loud\": true,", "", "missing field \"Loud\"")]
    [InlineData("\"Loud\": true", "\"Loud\": true, \"Lod\": false", "unknown field \"Lod\"")]
    public void A_bad_entry_fails_the_load_naming_the_file_the_entry_and_the_field(string good, string bad, string problem)
    {
        // `Replace` does nothing when the fragment isn't found, and the load would then succeed
        // for a reason that is hard to see. This check names the cause at once.
        Assert.Contains(good, GoodPlanFields);
        var files = new[] { new DataFile("walks.json", Walks), new DataFile("plan.json", PlanFile(GoodPlanFields.Replace(good, bad))) };

        var error = Assert.Throws<DataAssetException>(() => Loader().Load(files));

        // Exactly one problem: a bad field must not set off further reports about the same entry
        // or about those it refers to.
        var line = Assert.Single(error.Problems);
        Assert.StartsWith("plan.json: entry 0 \"Main\" (Test/Plan)", line);
        Assert.Contains(problem, line);
    }

    [Theory]
    [InlineData("""{ "assets": [ { "kind": "Test/Run", "name": "X" } ] }""", "x.json: entry 0 \"X\": unknown kind \"Test/Run\"")]
    [InlineData("""{ "assets": [ { "kind": "Test/Walk", "Speed": 1 } ] }""", "x.json: entry 0: needs a \"name\" string")]
    [InlineData("""{ "assets": [ { "name": "X", "Speed": 1 } ] }""", "x.json: entry 0 \"X\": needs a \"kind\" string")]
    [InlineData("""{ "assets": [ { "kind": "Test/Walk", "name": "Slow", "Speed": 1 } ] }""", "x.json: entry 0 \"Slow\": the name is already used by an entry of walks.json")]
    [InlineData("""{ "assets": [ { "kind": "Test/Walk", "name": "X", "Speed": 1e39 } ] }""", "field \"Speed\": 1e39 is out of range")]
    [InlineData("""{ "assets": [ { "kind": "Test/Walk", "name": "X", "Speed": 1 } """, "x.json: not valid JSON at line")]
    [InlineData("""[ { "kind": "Test/Walk", "name": "X", "Speed": 1 } ]""", "x.json: the file must be an object with an \"assets\" array")]
    public void A_bad_file_fails_the_load_naming_the_file(string json, string problem)
    {
        // The good file is loaded alongside, which is what makes the name "Slow" a duplicate:
        // names are unique across the whole load, not per file. The value 1e39 is valid JSON but
        // above the largest float, about 3.4e38.
        var error = Assert.Throws<DataAssetException>(() => Loader().Load([new DataFile("walks.json", Walks), new DataFile("x.json", json)]));
        Assert.Contains(error.Problems, p => p.Contains(problem));
    }

    [Fact]
    public void Every_problem_of_a_load_is_reported_at_once_and_no_asset_is_given()
    {
        var json = """
            { "assets": [
              { "kind": "Test/Walk", "name": "A", "Speed": "fast" },
              { "kind": "Test/Walk", "name": "B" }
            ] }
            """;
        var error = Assert.Throws<DataAssetException>(() => Loader().Load([new DataFile("two.json", json)]));
        // A wrong type in one entry and a missing field in the next are both listed, in the order
        // of the entries.
        Assert.Equal(2, error.Problems.Count);
        Assert.Contains("two.json: entry 0 \"A\"", error.Problems[0]);
        Assert.Contains("two.json: entry 1 \"B\"", error.Problems[1]);
        Assert.Contains("2 problems", error.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        var error = Assert.Throws<DataAssetException>(() => Loader().LoadFiles([Path.Combine(Path.GetTempPath(), "no-such-dir-ridgeline", "gone.json")]));
        // A file that can't be read is reported like any other problem, under its bare name
        // without the folder.
        Assert.StartsWith("gone.json: cannot be read", Assert.Single(error.Problems));
    }

    [Fact]
    public void Asking_the_library_for_a_wrong_name_or_kind_says_which()
    {
        var library = Loader().Load([new DataFile("walks.json", Walks)]);
        Assert.Contains("\"Sprint\"", Assert.Throws<KeyNotFoundException>(() => library.Get<Walk>("Sprint")).Message);
        Assert.Contains("not a Plan", Assert.Throws<InvalidCastException>(() => library.Get<Plan>("Fast")).Message);
        // For a name that exists with another kind, `TryGet` answers false where `Get` throws.
        Assert.False(library.TryGet<Plan>("Fast", out _));
        Assert.True(library.TryGet<Walk>("Fast", out var fast) && fast.Speed == 6f);
    }

    [Theory]
    // the pair's fields, the problems expected (none when empty)
    [InlineData("\"Left\": [1, 2], \"Right\": [3, 4]", "")]
    [InlineData("\"Left\": [1, 2], \"Right\": [3]", "pair.json: entry 0 \"P\" (Test/Pair), field \"Right\": expected 2 values, found 1")]
    [InlineData("\"Left\": [], \"Right\": []", "pair.json: entry 0 \"P\" (Test/Pair): nothing in it")]
    // a value out of its range is the only problem: the rule across fields is not asked of a bad read
    [InlineData("\"Left\": [1, 11], \"Right\": [3]", "pair.json: entry 0 \"P\" (Test/Pair), field \"Left[1]\": expected a number from 0 to 10, found the number 11")]
    public void Rules_across_fields_are_asked_after_every_value_reads_well_and_reported_with_file_entry_and_field(string fields, string expected)
    {
        var problems = new DataProblems();
        var file = new DataFile("pair.json", $$"""{ "assets": [ { "kind": "Test/Pair", "name": "P", {{fields}} } ] }""");

        // This overload fills the given list instead of throwing, and returns null when there is
        // any problem.
        var library = Loader().Load([file], problems);

        // Compares the whole list, so an extra problem fails the test as surely as a missing one.
        Assert.Equal(expected == "" ? [] : [expected], problems.All);
        Assert.Equal(expected == "", library != null);
    }
}
