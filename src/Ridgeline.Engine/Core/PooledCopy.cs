namespace Ridgeline.Engine.Core;

/// <summary>
/// One copy of a template, object by object and component by component in the order the copy was
/// made (each object, then its children, depth first), beside the template's parts it came from.
/// This is what lets a destroyed copy be checked and brought back without walking or allocating.
/// </summary>
internal sealed class PooledCopy
{
    public PooledCopy(SceneObject template, List<SceneObject> sources, List<SceneObject> objects, List<int> parents,
        List<Component> sourceComponents, List<Component> components, List<int> componentStart)
    {
        Template = template;
        Sources = [.. sources];
        Objects = [.. objects];
        Parents = [.. parents];
        SourceComponents = [.. sourceComponents];
        Components = [.. components];
        ComponentStart = [.. componentStart];
        ResetPlans = new ResetPlan[Components.Length];
        FieldPlans = new FieldPlan?[Components.Length];
        for (var j = 0; j < Components.Length; j++)
        {
            ResetPlans[j] = ResetPlan.For(Components[j].GetType());
            FieldPlans[j] = Components[j] is Transform ? null : FieldPlan.For(SourceComponents[j].GetType());
            FieldPlans[j]?.PrepareReuse();
        }
    }

    /// <summary>How each component's run-time state is put back, and how its designer data is copied in.</summary>
    public readonly ResetPlan[] ResetPlans;
    public readonly FieldPlan?[] FieldPlans;

    /// <summary>Marks every part of the template with its place, which is the same in every copy of it.</summary>
    public void NumberTemplateParts()
    {
        for (var i = 0; i < Sources.Length; i++)
        {
            Sources[i].PoolTemplate = Template;
            Sources[i].PoolIndex = i;
        }
        for (var j = 0; j < SourceComponents.Length; j++)
        {
            SourceComponents[j].PoolTemplate = Template;
            SourceComponents[j].PoolIndex = j;
        }
    }

    /// <summary>This copy's part in the template part's place; anything outside the template is itself.</summary>
    public EngineObject Counterpart(EngineObject reference)
    {
        if (!ReferenceEquals(reference.PoolTemplate, Template))
            return reference;
        var i = reference.PoolIndex;
        if (reference is SceneObject)
            return (uint)i < (uint)Sources.Length && ReferenceEquals(Sources[i], reference) ? Objects[i] : reference;
        return (uint)i < (uint)SourceComponents.Length && ReferenceEquals(SourceComponents[i], reference) ? Components[i] : reference;
    }

    public readonly SceneObject Template;
    public readonly SceneObject[] Sources;
    public readonly SceneObject[] Objects;

    /// <summary>Each object's parent as an index into <see cref="Objects"/>; -1 for the root.</summary>
    public readonly int[] Parents;

    public readonly Component[] SourceComponents;
    public readonly Component[] Components;

    /// <summary>Where each object's components begin in <see cref="Components"/>, with the total at the end.</summary>
    public readonly int[] ComponentStart;

    /// <summary>
    /// The lists, arrays and records the copier made for this copy's fields, which it may refill in
    /// place, in the order it came to them (each before what it holds). Copying the same template
    /// again comes to them in the same order, so whether a field still holds the copier's own is one
    /// comparison with the entry at its place: anything else there (a list set from outside, one
    /// field's list put in another field too) is copied anew rather than written into.
    /// </summary>
    public readonly List<object?> Owned = [];

    /// <summary>The world's template stamp when the template was last seen to match; -1 before that.</summary>
    public int MatchedStamp = -1;

    /// <summary>The frame in which the copy went back to the pool.</summary>
    public int ReleasedFrame = -1;

    public SceneObject Root => Objects[0];

    /// <summary>Every object and component is still where the copy put it, so nothing was added, removed or moved out.</summary>
    public bool IsIntact()
    {
        for (var i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            if (!o.IsDestroyedRaw)
                return false;
            if (i > 0 && !ReferenceEquals(o.Transform.Parent, Objects[Parents[i]].Transform))
                return false;
            var list = o.ComponentList;
            var start = ComponentStart[i];
            if (list.Count != ComponentStart[i + 1] - start)
                return false;
            for (var k = 0; k < list.Count; k++)
                if (!ReferenceEquals(list[k], Components[start + k]))
                    return false;
            if (o.Transform.ChangeListener != null)
                return false;
        }
        return true;
    }

    /// <summary>The template still has the parts this copy was made from, in the same places.</summary>
    public bool MatchesTemplate()
    {
        var index = 0;
        var component = 0;
        return Matches(Template, -1, ref index, ref component) && index == Sources.Length && component == SourceComponents.Length;
    }

    private bool Matches(SceneObject source, int parent, ref int index, ref int component)
    {
        if (index >= Sources.Length || !ReferenceEquals(Sources[index], source) || Parents[index] != parent)
            return false;
        var self = index;
        index++;
        var list = source.ComponentList;
        var live = 0;
        for (var k = 0; k < list.Count; k++)
        {
            if (list[k].IsDestroyed)
                continue;
            if (component >= SourceComponents.Length || !ReferenceEquals(SourceComponents[component], list[k]))
                return false;
            component++;
            live++;
        }
        var children = source.Transform.ChildList;
        for (var k = 0; k < children.Count; k++)
            if (!children[k].IsDestroyed && !Matches(children[k].SceneObject, self, ref index, ref component))
                return false;
        return live > 0;
    }
}
