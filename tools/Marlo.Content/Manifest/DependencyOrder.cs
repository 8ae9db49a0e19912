namespace Marlo.Content;

/// <summary>Bundle dependencies: every name known, no cycles, and the full (transitive) list per bundle.</summary>
public static class DependencyOrder
{
    public static void Check(IReadOnlyList<BundleEntry> bundles) => AllDependencies(bundles);

    /// <summary>
    /// For every bundle with dependencies, all bundles it needs, deepest first and each once, so that loading
    /// them in order never meets a bundle whose own dependencies are not loaded yet.
    /// </summary>
    public static Dictionary<string, List<string>> AllDependencies(IReadOnlyList<BundleEntry> bundles)
    {
        var byName = bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            foreach (var dependency in bundle.Dependencies)
            {
                if (!byName.ContainsKey(dependency))
                {
                    throw new ContentError($"bundle '{bundle.Name}': depends on '{dependency}', which the manifest does not list");
                }
                if (dependency == bundle.Name)
                {
                    throw new ContentError($"bundle '{bundle.Name}': depends on itself");
                }
            }
        }
        var result = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var bundle in bundles.Where(b => b.Dependencies.Count > 0))
        {
            var order = new List<string>();
            Visit(bundle.Name, byName, new List<string>(), order);
            order.Remove(bundle.Name);
            result[bundle.Name] = order;
        }
        return result;
    }

    private static void Visit(string name, Dictionary<string, BundleEntry> byName, List<string> path, List<string> order)
    {
        if (path.Contains(name))
        {
            throw new ContentError("bundle dependencies form a cycle: " + string.Join(" -> ", path.Append(name)));
        }
        if (order.Contains(name))
        {
            return;
        }
        path.Add(name);
        foreach (var dependency in byName[name].Dependencies)
        {
            Visit(dependency, byName, path, order);
        }
        path.RemoveAt(path.Count - 1);
        order.Add(name);
    }
}
