using Folio.Platform.Scenes;

namespace Folio.Platform.Content;

/// <summary>
/// A scene or prefab read and checked, made into objects on the main thread in slices: first every
/// object with its components and plain values, in hierarchy order; then the values that refer to
/// objects; then the scene notes which assets it uses.
/// </summary>
internal sealed class ScenePlan : IPreparedScene
{
    private readonly ContentLibrary library;
    private readonly ObjectPlan[] objects;
    private readonly Dictionary<string, object> assets;
    private readonly List<(ComponentPlan Component, FieldPlan Field)> references = [];
    private int nextObject;
    private int nextReference;

    public ScenePlan(ContentLibrary library, ObjectPlan[] objects, Dictionary<string, object> assets)
    {
        this.library = library;
        this.objects = objects;
        this.assets = assets;
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                foreach (var f in c.Fields)
                {
                    if (!f.Value.IsConstant)
                    {
                        references.Add((c, f));
                    }
                }
            }
        }
    }

    public bool Build(Scene scene, SliceBudget budget)
    {
        if (!Advance(scene, budget))
        {
            return false;
        }
        foreach (var (key, asset) in assets)
        {
            library.UseAsset(key, asset, scene);
        }
        return true;
    }

    /// <summary>Makes everything at once outside any scene: the first object is the root of a template.</summary>
    public SceneObject BuildTemplate()
    {
        Advance(null, SliceBudget.Unlimited);
        return objects[0].Built!;
    }

    private bool Advance(Scene? scene, SliceBudget budget)
    {
        while (nextObject < objects.Length)
        {
            objects[nextObject++].Create(scene);
            if (budget.Spent)
            {
                return false;
            }
        }
        while (nextReference < references.Count)
        {
            var (component, field) = references[nextReference++];
            component.ApplyReference(field);
            if (budget.Spent)
            {
                return false;
            }
        }
        return true;
    }
}
