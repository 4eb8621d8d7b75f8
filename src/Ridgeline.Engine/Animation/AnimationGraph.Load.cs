/*
 * Builds an AnimationGraph from JSON in one pass that gathers problems as it goes, so that a
 * single load can report many of them. Read takes clip files first, then parameters, then layers,
 * since each step looks names up in tables the earlier ones filled. A fault is recorded with
 * r.Fail; throwing what it returns, an EntrySkipped, abandons the entry up to the nearest catch,
 * after which the next entry is read. Names of abandoned entries go into the shared skipped set,
 * and whatever refers to them is dropped without a second report. Entries may therefore be missing
 * from what Read returns, so Load hands the graph out only if no problem was added.
 */
using System.Text.Json;
using Ridgeline.Engine.Core;

namespace Ridgeline.Engine.Animation;

public sealed partial class AnimationGraph
{
    /// <summary>
    /// Loads a graph from JSON: <c>name</c>; <c>clips</c> (clip files, relative to this file);
    /// <c>parameters</c> [{name, type: float|bool|trigger, default}]; <c>layers</c> [{name, weight,
    /// ikPass, defaultState, states: [{name, clip | blend1d {parameter, motions [{clip, threshold}]}
    /// | blend2d {parameterX, parameterY, motions [{clip, x, y}]}, speed, loop, hooks [names],
    /// transitions [{to, conditions [{parameter, mode, threshold}], exitTime, duration}]}],
    /// anyState [transitions, with canTransitionToSelf]}]. Hook names and object arguments of
    /// events are resolved through <paramref name="resolver"/>; a name it does not know is
    /// skipped with a warning. A bad file throws one <see cref="DataAssetException"/> listing
    /// every problem of the graph and its clip files, each naming the file and the entry at fault.
    /// </summary>
    public static AnimationGraph Load(string path, IAnimationAssetResolver? resolver = null, Log? log = null)
    {
        // This overload owns its problem list, so whatever the list holds after the call belongs
        // to this graph and its clip files.
        var problems = new DataProblems();
        var graph = Load(path, problems, resolver, log);
        problems.ThrowIfAny();
        // The other overload gives null only along with a recorded problem, and then ThrowIfAny
        // has already thrown.
        return graph!;
    }

    /// <summary>
    /// Loads a graph as <see cref="Load(string, IAnimationAssetResolver?, Log?)"/> does, adding its
    /// problems to <paramref name="problems"/> instead of throwing; null when there were any.
    /// </summary>
    public static AnimationGraph? Load(string path, DataProblems problems, IAnimationAssetResolver? resolver = null, Log? log = null)
    {
        // The caller's list may already hold problems of other files, so only growth counts. With
        // 3 on entry, 3 at the end returns the graph and 4 returns null.
        var before = problems.Count;
        if (!DataReader.TryOpen(path, problems, out var root))
            return null;
        var r = new DataReader(path, problems);
        try
        {
            var graph = Read(r, root, path, resolver, log);
            // Read can return a graph that lacks a bad layer, state or transition, so a non-null
            // graph alone does not prove the file good; the count does.
            return problems.Count == before ? graph : null;
        }
        catch (DataReader.EntrySkipped)
        {
            // Reached when Read gives up on the graph as a whole, for example after a lost clip
            // file or an empty list of layers.
            return null;
        }
    }

    private static AnimationGraph Read(DataReader r, JsonElement root, string path, IAnimationAssetResolver? resolver, Log? log)
    {
        r.Object(root, "file");
        // Without a name the graph takes that of its file: "graphs/hero.json" gives "hero".
        var graphName = r.String(root, "name", "file", fallback: Path.GetFileNameWithoutExtension(path));

        // Names of entries already reported, so what refers to them is not reported again.
        var skipped = new HashSet<string>(StringComparer.Ordinal);
        // One table for the clips of all clip files, since a state names a clip without its file.
        // Names are case-sensitive.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // Made absolute because the folder check below compares text, which works only between two
        // full paths.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var clipFileLost = false;
        foreach (var f in r.Array(root, "clips", "file"))
        {
            if (f.ValueKind != JsonValueKind.String)
            {
                // Recorded but not thrown, so the remaining clip files are still read in the same
                // run.
                r.Fail("\"clips\"", "each entry is the path of a clip file");
                continue;
            }
            // A graph names clips beside or below itself: a path that leaves its folder (a rooted path,
            // "../..") could read any file on the disk.
            var clipPath = Path.GetFullPath(Path.Combine(folder, f.GetString()!));
            // The separator is part of the prefix so that a sibling folder does not pass. With the
            // folder /data/graphs, "../graphs2/a.json" becomes /data/graphs2/a.json, which starts
            // with "/data/graphs" but not with "/data/graphs/".
            if (!clipPath.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                r.Fail($"clip file {DataValues.Quote(f.GetString()!)}", "lies outside the graph's folder; clip files are named relative to it, inside it");
                clipFileLost = true;
                continue;
            }
            // The clip loader shares this graph's problem list and skipped set. Clip later looks
            // in that set for "clip " plus the name to tell a clip already reported from one that
            // never existed. Null means the whole file is lost.
            var read = ClipLoader.Load(clipPath, r.Problems, skipped, resolver, log);
            if (read == null)
            {
                clipFileLost = true;
                continue;
            }
            // The first clip of a name is kept and a later one is reported, without stopping the
            // other clips of the file from being added.
            foreach (var (name, clip) in read)
                if (!clips.TryAdd(name, clip))
                    r.Fail($"clip file {DataValues.Quote(f.GetString()!)}", $"the clip {DataValues.Quote(name)} is already defined by an earlier clip file");
        }
        // Without a whole clip file every state would report its clip again, which says nothing new.
        if (clipFileLost)
            throw new DataReader.EntrySkipped();

        // Parameters come before layers because blends, speeds and conditions store a parameter's
        // index, not its name.
        var parameters = ReadParameters(r, root, skipped);
        // Maps a name to its index in the parameters array. Names are unique here because
        // ReadParameters refuses a second declaration.
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parameters.Length; i++)
            byName[parameters[i].Name] = i;

        var layers = new List<AnimatorLayer>();
        // Counts entries seen, good or bad. It numbers a layer in messages until its name is
        // known, and shows below whether the list was empty.
        var li = 0;
        foreach (var l in r.Array(root, "layers", "file", required: true))
        {
            var where = $"layer {li++}";
            try
            {
                r.Object(l, where);
                var layerName = r.String(l, "name", where);
                where = $"layer {DataValues.Quote(layerName)}";
                if (layers.Any(x => x.Name == layerName))
                    throw r.Fail(where, "a layer of this name is already defined");
                layers.Add(ReadLayer(r, l, layerName, where, clips, skipped, parameters, byName, resolver, log, path));
            }
            catch (DataReader.EntrySkipped)
            {
                // Reported; the next layer is read all the same.
            }
        }
        // Tests the entries seen rather than the layers kept: if every layer failed, each has been
        // reported already and a message about missing layers would mislead.
        if (li == 0)
            throw r.Fail("\"layers\"", "a graph has at least one layer");
        return new AnimationGraph(graphName, parameters, layers.ToArray());
    }

    /// <summary>
    /// Returns the good parameters in file order; the position in this array is the index the rest
    /// of the graph stores.
    /// </summary>
    private static AnimatorParameter[] ReadParameters(DataReader r, JsonElement root, HashSet<string> skipped)
    {
        var list = new List<AnimatorParameter>();
        var i = 0;
        foreach (var p in r.Array(root, "parameters", "file"))
        {
            var where = $"parameter {i++}";
            // Declared outside the try so the catch can still see it. It stays null when the entry
            // failed before its name was read.
            string? name = null;
            try
            {
                r.Object(p, where);
                name = r.String(p, "name", where);
                where = $"parameter {DataValues.Quote(name)}";
                // The second declaration is dropped and its name lands in skipped, but the first
                // still works, because lookups try byName before they consult skipped.
                if (list.Any(x => x.Name == name))
                    throw r.Fail(where, "declared twice");
                var type = r.String(p, "type", where) switch
                {
                    "float" => AnimatorParameterType.Float,
                    "bool" => AnimatorParameterType.Bool,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => throw r.Fail(where, $"unknown type {DataValues.Quote(other)} (float, bool or trigger)"),
                };
                // The default is read in the form the type calls for. A trigger's default is not
                // read at all, so a trigger starts cleared.
                var defFloat = type == AnimatorParameterType.Float ? r.Float(p, "default", where, 0f) : 0f;
                var defBool = type == AnimatorParameterType.Bool && r.Bool(p, "default", where, false);
                list.Add(new AnimatorParameter(name, type, defFloat, defBool));
            }
            catch (DataReader.EntrySkipped)
            {
                if (name != null)
                    skipped.Add("parameter " + name);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Works in two passes: all states first, then transitions, because a transition stores the
    /// index of its destination, which may be listed further down. An exception that leaves this
    /// method drops the whole layer, while a bad state or transition costs only itself.
    /// </summary>
    private static AnimatorLayer ReadLayer(DataReader r, JsonElement l, string layerName, string where, Dictionary<string, AnimationClip> clips, HashSet<string> skipped,
        AnimatorParameter[] parameters, Dictionary<string, int> byName, IAnimationAssetResolver? resolver, Log? log, string path)
    {
        var weight = r.Float(l, "weight", where, 1f);
        if (weight < 0f || weight > 1f)
            throw r.Fail(where, $"\"weight\" {weight} lies outside 0 to 1");
        var ikPass = r.Bool(l, "ikPass", where, false);

        var states = new List<AnimatorState>();
        // Runs parallel to states, so that the second pass finds each state's JSON again. Both
        // grow only after ReadState has succeeded: with A, a bad B, and C, index 1 is C in both
        // lists, though C is entry 2 in the file.
        var stateElements = new List<JsonElement>();
        var si = 0;
        foreach (var s in r.Array(l, "states", where, required: true))
        {
            var at = $"{where}, state {si++}";
            string? name = null;
            try
            {
                r.Object(s, at);
                name = r.String(s, "name", at);
                at = $"{where}, state {DataValues.Quote(name)}";
                if (states.Any(x => x.Name == name))
                    throw r.Fail(at, "a state of this name is already in the layer");
                states.Add(ReadState(r, s, name, at, clips, skipped, parameters, byName, resolver, log, path));
                stateElements.Add(s);
            }
            catch (DataReader.EntrySkipped)
            {
                // The key includes the layer because state names are unique only within one layer.
                if (name != null)
                    skipped.Add($"state {layerName}/{name}");
            }
        }
        // An empty list is a new problem and is reported. When states were listed but all failed,
        // the next check drops the layer silently, as each has had its message.
        if (si == 0)
            throw r.Fail(where, "a layer has at least one state");
        if (states.Count == 0)
            throw new DataReader.EntrySkipped();
        var stateArray = states.ToArray();

        // The fallback is the first state that was read successfully; the check above ensures
        // there is one.
        var defaultName = r.String(l, "defaultState", where, fallback: stateArray[0].Name);
        var defaultIndex = Array.FindIndex(stateArray, s => s.Name == defaultName);
        if (defaultIndex < 0)
            throw r.Fail(where, $"the default state {DataValues.Quote(defaultName)} is not a state of the layer");

        // States were built with no transitions; they are filled in now that stateArray is final
        // and its indices can be stored.
        for (var i = 0; i < stateArray.Length; i++)
            stateArray[i].Transitions = ReadTransitions(r, stateElements[i], "transitions", $"{where}, state \"{stateArray[i].Name}\"", stateArray, layerName, skipped, parameters, byName);
        var any = ReadTransitions(r, l, "anyState", $"{where}, any state", stateArray, layerName, skipped, parameters, byName);
        return new AnimatorLayer(layerName, weight, ikPass, stateArray, defaultIndex, any);
    }

    /// <summary>
    /// Reads a state's motion, speed, loop flag and hooks, but not its transitions, which ReadLayer
    /// adds later. The first fault found ends the state.
    /// </summary>
    private static AnimatorState ReadState(DataReader r, JsonElement s, string name, string where, Dictionary<string, AnimationClip> clips, HashSet<string> skipped,
        AnimatorParameter[] parameters, Dictionary<string, int> byName, IAnimationAssetResolver? resolver, Log? log, string path)
    {
        var blend = BlendType.None;
        // An index of -1 means the axis is unused: both for a single clip, the second for a 1D
        // blend.
        int px = -1, py = -1;
        var motions = new List<BlendChild>();
        // Counts which forms are present, whatever their values. None gives 0 and "clip" beside
        // "blend1d" gives 2; both are refused, so the branches below need no case for a mixture.
        var forms = (s.TryGetProperty("clip", out _) ? 1 : 0) + (s.TryGetProperty("blend1d", out _) ? 1 : 0) + (s.TryGetProperty("blend2d", out _) ? 1 : 0);
        if (forms != 1)
            throw r.Fail(where, "a state has exactly one of \"clip\", \"blend1d\" and \"blend2d\"");
        if (s.TryGetProperty("clip", out _))
            motions.Add(new BlendChild(Clip(r, s, where, clips, skipped), 0f, 0f, 0f));
        else if (s.TryGetProperty("blend1d", out var b1))
        {
            var at = $"{where}, blend1d";
            r.Object(b1, at);
            blend = BlendType.Simple1D;
            px = FloatParameter(r, b1, "parameter", at, skipped, parameters, byName);
            var i = 0;
            foreach (var m in r.Array(b1, "motions", at, required: true))
            {
                var mAt = $"{at}, motion {i++}";
                r.Object(m, mAt);
                motions.Add(new BlendChild(Clip(r, m, mAt, clips, skipped), r.Float(m, "threshold", mAt), 0f, 0f));
            }
            // Thresholds must rise strictly in file order, as nothing sorts them. 0, 0.5, 0.5
            // fails at k = 2, where 0.5 is not above 0.5.
            for (var k = 1; k < motions.Count; k++)
                if (motions[k].Threshold <= motions[k - 1].Threshold)
                    throw r.Fail(at, "motion thresholds must rise");
        }
        else
        {
            var b2 = s.GetProperty("blend2d");
            var at = $"{where}, blend2d";
            r.Object(b2, at);
            blend = BlendType.Freeform2D;
            px = FloatParameter(r, b2, "parameterX", at, skipped, parameters, byName);
            py = FloatParameter(r, b2, "parameterY", at, skipped, parameters, byName);
            var i = 0;
            foreach (var m in r.Array(b2, "motions", at, required: true))
            {
                var mAt = $"{at}, motion {i++}";
                r.Object(m, mAt);
                // A motion here is placed by x and y, so its threshold stays 0 and, unlike in a 1D
                // blend, the order in the file is not checked.
                motions.Add(new BlendChild(Clip(r, m, mAt, clips, skipped), 0f, r.Float(m, "x", mAt), r.Float(m, "y", mAt)));
            }
        }
        // Only a blend can get here empty, as a single clip has added its motion. The loop default
        // below reads motions[0] and depends on this check.
        if (motions.Count == 0)
            throw r.Fail(where, "a blend has at least one motion");
        if (motions.Count > BlendWeights.MaxChildren)
            throw r.Fail(where, $"a blend has at most {BlendWeights.MaxChildren} motions");

        var speed = r.Float(s, "speed", where, 1f);
        // A float parameter the speed is multiplied by while the state plays, as a designer's multiplier.
        var speedParameter = s.TryGetProperty("speedParameter", out _) ? FloatParameter(r, s, "speedParameter", where, skipped, parameters, byName) : -1;
        // Unless the state says otherwise, the first motion's clip decides for the whole blend;
        // the loop flags of its other clips are not consulted.
        var loop = r.Bool(s, "loop", where, motions[0].Clip.Loop);
        var hooks = new List<StateHook>();
        foreach (var h in r.Array(s, "hooks", where))
        {
            if (h.ValueKind != JsonValueKind.String)
                throw r.Fail($"{where}, hooks", "each hook is named by a string");
            var hookName = h.GetString()!;
            var hook = resolver?.ResolveHook(hookName);
            // An unknown hook fails the state only if a resolver is given and insists on names.
            // With a lenient resolver, or none, it is logged as a warning, which does not count as
            // a problem, so the graph still loads.
            if (hook == null && resolver is { NamesRequired: true })
                throw r.Fail(where, $"no state hook is known by the name {DataValues.Quote(hookName)}");
            if (hook == null)
                log?.Warning($"{path}: {where}: no state hook is known by the name {DataValues.Quote(hookName)}; the state runs without it.");
            else
                hooks.Add(hook);
        }
        // The constructor derives the state's event flag and bone table from the motions, so the
        // list has to be complete by now.
        return new AnimatorState(name, speed, loop, blend, px, py, motions.ToArray(), hooks.ToArray(), speedParameter);
    }

    /// <summary>
    /// Has three outcomes: the clip if it was read, a silent EntrySkipped if its own fault was
    /// already reported, and a new problem if no such clip was ever seen.
    /// </summary>
    private static AnimationClip Clip(DataReader r, JsonElement owner, string where, Dictionary<string, AnimationClip> clips, HashSet<string> skipped)
    {
        var name = r.String(owner, "clip", where);
        if (clips.TryGetValue(name, out var clip))
            return clip;
        if (skipped.Contains("clip " + name))
            throw new DataReader.EntrySkipped();
        throw r.Fail(where, $"no clip is named {DataValues.Quote(name)}");
    }

    /// <summary>
    /// Returns the index into parameters of the float that the given key names. An unknown name is
    /// reported unless that parameter itself failed earlier.
    /// </summary>
    private static int FloatParameter(DataReader r, JsonElement owner, string key, string where, HashSet<string> skipped, AnimatorParameter[] parameters, Dictionary<string, int> byName)
    {
        var name = r.String(owner, key, where);
        if (!byName.TryGetValue(name, out var i))
            throw skipped.Contains("parameter " + name) ? new DataReader.EntrySkipped() : r.Fail(where, $"no parameter is named {DataValues.Quote(name)}");
        if (parameters[i].Type != AnimatorParameterType.Float)
            throw r.Fail(where, $"the blend parameter {DataValues.Quote(name)} is a {parameters[i].Type}, not a float");
        return i;
    }

    /// <summary>
    /// Keeps file order, which is the order of priority among transitions.
    /// </summary>
    private static AnimatorTransition[] ReadTransitions(DataReader r, JsonElement owner, string key, string where, AnimatorState[] states,
        string layerName, HashSet<string> skipped, AnimatorParameter[] parameters, Dictionary<string, int> byName)
    {
        var list = new List<AnimatorTransition>();
        var ti = 0;
        foreach (var t in r.Array(owner, key, where))
        {
            try
            {
                // The counter advances before ReadTransition runs, so a transition that throws
                // still uses up its number and later messages name the right entry.
                list.Add(ReadTransition(r, t, $"{where}, transition {ti++}", states, layerName, skipped, parameters, byName));
            }
            catch (DataReader.EntrySkipped)
            {
                // Reported (or refers to what was); the other transitions are still checked.
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Resolves the names in one transition to indices of states and parameters. There is no catch
    /// inside, so a bad condition drops the whole transition, which could otherwise fire with fewer
    /// tests than the file asks for.
    /// </summary>
    private static AnimatorTransition ReadTransition(DataReader r, JsonElement t, string at, AnimatorState[] states,
        string layerName, HashSet<string> skipped, AnimatorParameter[] parameters, Dictionary<string, int> byName)
    {
        r.Object(t, at);
        var to = r.String(t, "to", at);
        at = $"{at} (to {DataValues.Quote(to)})";
        var destination = Array.FindIndex(states, s => s.Name == to);
        // A destination that failed to load was already reported, so the transition is dropped
        // quietly; only a name never seen in this layer is a new problem.
        if (destination < 0)
            throw skipped.Contains($"state {layerName}/{to}") ? new DataReader.EntrySkipped() : r.Fail(at, $"no state of the layer is named {DataValues.Quote(to)}");
        var conditions = new List<AnimatorCondition>();
        var ci = 0;
        foreach (var c in r.Array(t, "conditions", at))
        {
            var cAt = $"{at}, condition {ci++}";
            r.Object(c, cAt);
            var pName = r.String(c, "parameter", cAt);
            if (!byName.TryGetValue(pName, out var pi))
                throw skipped.Contains("parameter " + pName) ? new DataReader.EntrySkipped() : r.Fail(cAt, $"no parameter is named {DataValues.Quote(pName)}");
            var type = parameters[pi].Type;
            // A bool or trigger without a mode is tested for being set. A float has no such
            // default: its empty fallback matches no case and ends in the unknown mode error.
            var mode = r.String(c, "mode", cAt, fallback: type == AnimatorParameterType.Float ? "" : "if") switch
            {
                "if" => AnimatorConditionMode.If,
                "ifNot" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "notEqual" => AnimatorConditionMode.NotEqual,
                var other => throw r.Fail(cAt, $"unknown mode {DataValues.Quote(other)} (if, ifNot, greater, less, equals, notEqual)"),
            };
            var isFloatMode = mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot);
            // Comparisons go with floats, and "if" and "ifNot" with the rest: a float with "if"
            // gives false != true and is refused, as is a bool with "greater". The second half
            // also refuses "ifNot" on a trigger, which the first half lets through.
            if (isFloatMode != (type == AnimatorParameterType.Float) || (type == AnimatorParameterType.Trigger && mode == AnimatorConditionMode.IfNot))
                throw r.Fail(cAt, $"the mode \"{mode}\" does not apply to the {type} {DataValues.Quote(pName)}");
            // Only comparisons read a threshold, and they give no fallback for it; for "if" and
            // "ifNot" it is stored as 0.
            conditions.Add(new AnimatorCondition(pi, mode, isFloatMode ? r.Float(c, "threshold", cAt) : 0f));
        }
        // An explicit null counts as no exit time, while 0 counts as one. The flag is stored
        // beside the number because 0 alone could not tell the two apart.
        var hasExit = t.TryGetProperty("exitTime", out var exitEl) && exitEl.ValueKind != JsonValueKind.Null;
        var exitTime = hasExit ? r.Number(exitEl, $"{at}, \"exitTime\"") : 0f;
        if (exitTime < 0f)
            throw r.Fail(at, "\"exitTime\" cannot be negative");
        // An exit time of 0 with no conditions passes this check, since hasExit is true.
        if (!hasExit && conditions.Count == 0)
            throw r.Fail(at, "a transition needs a condition or an exit time, or it would fire at once, every frame");
        // A quarter of a second unless given; 0 is allowed.
        var duration = r.Float(t, "duration", at, 0.25f);
        if (duration < 0f)
            throw r.Fail(at, "\"duration\" cannot be negative");
        return new AnimatorTransition(destination, conditions.ToArray(), hasExit, exitTime, duration, r.Bool(t, "canTransitionToSelf", at, false));
    }
}
