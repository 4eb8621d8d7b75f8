using System.Reflection;

namespace Ridgeline.Engine.Tests.Layering;

/// <summary>A reference from a type of one area to a type of an area above it.</summary>
internal sealed record UpwardReference(string From, string To, Type User, Type Used)
{
    public override string ToString() => $"{From} → {To}: {User.FullName} uses {Used.FullName}";
}

/// <summary>
/// Areas of an assembly, named by the namespace segment after a root (Ridgeline.Engine.Physics →
/// "Physics"), in a declared order from lowest to highest: an area may use the areas before it only.
/// </summary>
internal sealed class AreaLayers(string root, params string[] lowestFirst)
{
    public string? AreaOf(Type type)
    {
        var ns = type.Namespace;
        if (ns == null || !ns.StartsWith(root + ".", StringComparison.Ordinal))
            return null;
        var rest = ns[(root.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>Areas found in the assembly that the order does not place.</summary>
    public IEnumerable<string> Unplaced(Assembly assembly) =>
        assembly.GetTypes().Select(AreaOf).OfType<string>().Distinct().Where(a => Array.IndexOf(lowestFirst, a) < 0).Order();

    public List<UpwardReference> UpwardReferences(Assembly assembly)
    {
        var found = new List<UpwardReference>();
        foreach (var user in assembly.GetTypes())
        {
            var from = AreaOf(user);
            if (from == null)
                continue;
            var rank = Array.IndexOf(lowestFirst, from);
            foreach (var used in TypeReferences.Of(user))
            {
                var to = AreaOf(used);
                if (to != null && to != from && Array.IndexOf(lowestFirst, to) > rank)
                    found.Add(new UpwardReference(from, to, user, used));
            }
        }
        return found;
    }
}
