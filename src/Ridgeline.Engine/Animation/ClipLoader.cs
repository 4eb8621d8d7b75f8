/*
 * Turns a JSON clip file into AnimationClip objects keyed by name, checking each value on the way.
 * The shorter Load runs the longer one and throws once at the end, while the longer one collects
 * problems and keeps the clips that could be read. ReadClip builds one clip from ReadTracks,
 * called once for rotations and once for positions, and ReadEvent. None of these catches a
 * failure, so one bad key or event abandons its whole clip and the loop in Load goes on with the
 * next. A clip therefore reports the first failure that stops it, not all of them.
 */
using System.Numerics;
using System.Text.Json;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

/// <summary>
/// Loads clips from a JSON file: <c>{"clips": [{"name", "length", "loop", "rotations": {bone: [[t, x, y, z], ...]},
/// "positions": {bone: [[t, x, y, z], ...]}, "events": [{"time", "function", "int"|"float"|"string"|"object"}]}]}</c>.
/// Rotations are Euler degrees (z, then x, then y) relative to the bone's rest pose; positions are offsets from it.
/// </summary>
public static class ClipLoader
{
    /// <summary>
    /// Reads every clip of the file, by name. A bad file throws one <see cref="DataAssetException"/>
    /// listing every problem, each naming the file and the entry.
    /// </summary>
    public static Dictionary<string, AnimationClip> Load(string path, IAnimationAssetResolver? resolver = null, Log? log = null)
    {
        var problems = new DataProblems();
        var clips = Load(path, problems, new HashSet<string>(StringComparer.Ordinal), resolver, log);
        // Must come before the return: a null dictionary means the file could not be read, and the
        // null-forgiving return relies on that having been recorded as a problem.
        problems.ThrowIfAny();
        return clips!;
    }

    /// <summary>
    /// Reads the clips of a file, adding its problems to <paramref name="problems"/>. Null when the
    /// file as a whole cannot be read; otherwise the clips that could be, with the names of the
    /// others added to <paramref name="skipped"/> as "clip NAME".
    /// </summary>
    public static Dictionary<string, AnimationClip>? Load(string path, DataProblems problems, HashSet<string> skipped, IAnimationAssetResolver? resolver = null, Log? log = null)
    {
        if (!DataReader.TryOpen(path, problems, out var root))
            return null;
        var r = new DataReader(path, problems);
        JsonElement.ArrayEnumerator entries;
        try
        {
            r.Object(root, "file");
            // These reads have their own try because a failure here leaves no clip list to go
            // through, so the whole file is given up.
            entries = r.Array(root, "clips", "file", required: true);
        }
        catch (DataReader.EntrySkipped)
        {
            return null;
        }
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        var index = 0;
        foreach (var c in entries)
        {
            // Until the name is read, messages identify the clip by its zero-based place in the
            // list; bad entries count too, so the number matches the file.
            var where = $"clip {index++}";
            // Declared outside the try so the catch can tell whether the name was read; an entry
            // that fails earlier has nothing to list in skipped.
            string? name = null;
            try
            {
                r.Object(c, where);
                name = r.String(c, "name", where);
                where = $"clip {DataValues.Quote(name)}";
                var clip = ReadClip(r, c, name, where, resolver, log);
                // The first clip of a name wins. With two clips named Run, the first stays in the
                // result, and the second is reported and puts "clip Run" in skipped.
                if (!clips.TryAdd(name, clip))
                    throw r.Fail(where, "a clip of this name is already in the file");
            }
            catch (DataReader.EntrySkipped)
            {
                if (name != null)
                    skipped.Add("clip " + name);
            }
        }
        return clips;
    }

    private static AnimationClip ReadClip(DataReader r, JsonElement c, string name, string where, IAnimationAssetResolver? resolver, Log? log)
    {
        var length = r.Float(c, "length", where);
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // lengths.
        if (!(length > 0f))
            throw r.Fail(where, "\"length\" must be more than 0 seconds");
        var loop = r.Bool(c, "loop", where, false);
        var rotations = new Dictionary<HumanBone, List<(float, Vector3)>>();
        var positions = new Dictionary<HumanBone, List<(float, Vector3)>>();
        ReadTracks(r, c, "rotations", where, length, rotations);
        ReadTracks(r, c, "positions", where, length, positions);

        var tracks = new List<BoneTrack>();
        // Union yields a bone once even if it has both kinds of keys, so a clip gets one track per
        // bone, which StateBones.For needs; Order sorts them by HumanBone value.
        foreach (var bone in rotations.Keys.Union(positions.Keys).Order())
        {
            // A bone with keys of only one kind gets empty arrays for the other, so code using a
            // track must accept zero rotation or position keys.
            var rot = rotations.TryGetValue(bone, out var rk) ? rk : [];
            var pos = positions.TryGetValue(bone, out var pk) ? pk : [];
            tracks.Add(new BoneTrack(bone, rot.Select(k => k.Item1).ToArray(), rot.Select(k => Transform.FromEuler(k.Item2)).ToArray(),
                pos.Select(k => k.Item1).ToArray(), pos.Select(k => k.Item2).ToArray()));
        }

        var events = new List<AnimationEvent>();
        var i = 0;
        foreach (var e in r.Array(c, "events", where))
            events.Add(ReadEvent(r, e, $"{where}, event {i++}", length, resolver, log));
        // OrderBy is a stable sort, so events at the same time keep their order in the file.
        return new AnimationClip(name, length, loop, tracks.ToArray(), events.OrderBy(e => e.Time).ToArray());
    }

    private static void ReadTracks(DataReader r, JsonElement c, string key, string where, float length, Dictionary<HumanBone, List<(float, Vector3)>> into)
    {
        if (!c.TryGetProperty(key, out var tracks) || tracks.ValueKind == JsonValueKind.Null)
            return;
        r.Object(tracks, $"{where}, \"{key}\"");
        foreach (var t in tracks.EnumerateObject())
        {
            var at = $"{where}, {key} of \"{t.Name}\"";
            if (!HumanBones.TryParse(t.Name, out var bone))
                throw r.Fail(at, "no humanoid bone has this name");
            // An empty list is refused, so a bone that reaches the dictionary has at least one
            // key.
            if (t.Value.ValueKind != JsonValueKind.Array || t.Value.GetArrayLength() == 0)
                throw r.Fail(at, "expected a list of keys [time, x, y, z]");
            var keys = new List<(float, Vector3)>();
            // Starting below any finite time lets a first key at 0 pass the rising check. Times 0,
            // 0.5, 0.5 fail at the third key, since equal times are refused too.
            var previous = float.NegativeInfinity;
            foreach (var k in t.Value.EnumerateArray())
            {
                var key1 = r.Key(k, at);
                if (key1.Time < 0f || key1.Time > length)
                    throw r.Fail(at, $"key time {key1.Time} lies outside the clip (0 to {length} s)");
                if (key1.Time <= previous)
                    throw r.Fail(at, $"key times must rise; {key1.Time} follows {previous}");
                previous = key1.Time;
                keys.Add(key1);
            }
            into[bone] = keys;
        }
    }

    private static AnimationEvent ReadEvent(DataReader r, JsonElement e, string where, float length, IAnimationAssetResolver? resolver, Log? log)
    {
        r.Object(e, where);
        var time = r.Float(e, "time", where);
        if (time < 0f || time > length)
            throw r.Fail(where, $"time {time} lies outside the clip (0 to {length} s)");
        var function = r.String(e, "function", where);
        where = $"{where} ({DataValues.Quote(function)})";
        // Counts the argument properties present; the check comes after all four are read, so an
        // event with none keeps None and one with two fails.
        var given = 0;
        var argument = AnimationEventArgument.None;
        int intValue = 0;
        float floatValue = 0f;
        string? stringValue = null;
        object? objectValue = null;
        if (e.TryGetProperty("int", out var iv))
        {
            given++;
            argument = AnimationEventArgument.Int;
            intValue = r.Int(iv, $"{where}, \"int\"");
        }
        if (e.TryGetProperty("float", out var fv))
        {
            given++;
            argument = AnimationEventArgument.Float;
            floatValue = r.Number(fv, $"{where}, \"float\"");
        }
        if (e.TryGetProperty("string", out _))
        {
            given++;
            argument = AnimationEventArgument.String;
            stringValue = r.String(e, "string", where, fallback: "");
        }
        if (e.TryGetProperty("object", out _))
        {
            given++;
            argument = AnimationEventArgument.Object;
            var objectName = r.String(e, "object", where);
            objectValue = resolver?.ResolveObject(objectName);
            // An unknown name fails the clip only if the resolver requires names. Otherwise, or
            // with no resolver at all, the event is kept with a null object and a warning goes to
            // the log, if there is one.
            if (objectValue == null && resolver is { NamesRequired: true })
                throw r.Fail(where, $"no object is known by the name {DataValues.Quote(objectName)}");
            if (objectValue == null)
                log?.Warning($"{r.File}: {where}: no object is known by the name {DataValues.Quote(objectName)}; the event passes none.");
        }
        if (given > 1)
            throw r.Fail(where, "an event passes at most one argument (int, float, string or object)");
        return new AnimationEvent
        {
            Time = time,
            FunctionName = function,
            Argument = argument,
            IntParameter = intValue,
            FloatParameter = floatValue,
            StringParameter = stringValue,
            ObjectReferenceParameter = objectValue,
        };
    }
}
