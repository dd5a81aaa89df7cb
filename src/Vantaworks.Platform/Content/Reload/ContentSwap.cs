namespace Vantaworks.Platform;

/// <summary>
/// Puts a checked content set in place of the running one, all in one call between frames. Data
/// assets (settings under resources/ among them) keep their identity and take the new values, so
/// whoever holds one reads the new values next; a changed template is built afresh and every
/// reference to the old one is pointed at it, so the next spawn copies the new one while objects
/// already spawned stay as they are; files that did not change keep what was built from them.
/// </summary>
internal static class ContentSwap
{
    public static void Apply(ContentDatabase running, ContentDatabase next, IReadOnlySet<string> changed, bool applyLayersAndTags)
    {
        var replaced = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var refill = new List<(AssetPlan plan, DataAsset asset)>();
        var retyped = new List<(AssetPlan plan, DataAsset old)>();
        var rebuild = new List<(TemplatePlan plan, BuiltObject old)>();

        // First everything keeps what it had, so building a changed file finds the others as they are.
        foreach (var (key, plan) in next.filePlans)
        {
            if (!running.filePlans.TryGetValue(key, out var before)) continue;
            var isChanged = changed.Contains(plan.path) || before.path != plan.path;
            switch (plan, before)
            {
                case (AssetPlan a, AssetPlan b) when b.built.IsAlive():
                    if (!isChanged)
                    {
                        a.built = b.built;
                    }
                    else if (a.type == b.built!.GetType())
                    {
                        // Known before its fields are refilled, so assets that refer to it find this one.
                        a.built = b.built;
                        refill.Add((a, b.built));
                    }
                    else
                    {
                        retyped.Add((a, b.built));
                    }
                    break;
                case (TemplatePlan a, TemplatePlan b) when b.built is { } built && built.go.IsAlive():
                    if (!isChanged) a.built = built;
                    else rebuild.Add((a, built));
                    break;
            }
        }

        var scope = new BuildScope(next, null);
        foreach (var (plan, asset) in refill)
        {
            // A field the file no longer sets goes back to its default, as in a fresh load.
            var name = asset.name;
            ObjectCloner.CopyFields(Activator.CreateInstance(plan.type!, nonPublic: true)!, asset, static o => o);
            asset.name = name;
            foreach (var f in plan.fields) f.field.SetValue(asset, f.value.Build(scope));
            ContentDatabase.NotifyLoaded(asset);
        }
        // An asset whose type changed cannot be refilled: holders are pointed at a new one.
        foreach (var (plan, old) in retyped) replaced[old] = next.BuildAsset(plan);
        foreach (var (plan, old) in rebuild)
        {
            var built = next.BuildTemplate(plan);
            replaced[old.go] = built.go;
            // A reference to a component of the old root follows it to the one at the same place, when the type is the same.
            for (var i = 0; i < old.components.Count && i < built.components.Count; i++)
            {
                if (old.components[i].GetType() == built.components[i].GetType()) replaced[old.components[i]] = built.components[i];
            }
        }

        next.Install(applyLayersAndTags);
        if (replaced.Count > 0) ReferencePatcher.Patch(replaced, next);
    }
}
