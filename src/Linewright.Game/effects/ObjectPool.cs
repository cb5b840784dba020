using Linewright.Game.Flow;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>
/// Keeps, per tag, instances of an effect template as its children. A request takes the first
/// free instance and makes one more when all are busy; instances are never destroyed here, and
/// ones destroyed from outside (with a parent they were attached to) are dropped when next walked.
/// </summary>
public class ObjectPool : SingleInstance<ObjectPool>
{
    public List<Preallocation> preAllocations = new();
    [Transient] public List<EffectAbstract> pooledGobjects;

    protected override void Awake()
    {
        base.Awake();
        pooledGobjects = new List<EffectAbstract>();
        // clones share plain records with their template: each pool keeps lists of its own
        preAllocations = preAllocations.Where(p => p != null).Select(p => p.Copy()).ToList();
        foreach (var p in preAllocations)
        {
            p.listEffect = new List<EffectAbstract>();
            for (int i = 0; i < p.count; i++) p.listEffect.Add(CreatEffect(p.template));
        }
    }

    /// <summary>A free instance of the tag, made on demand; null for a tag with no entry.</summary>
    public EffectAbstract Spawn(string tag)
    {
        Preallocation entry = null;
        foreach (var p in preAllocations) if (p.tag == tag) { entry = p; break; }
        if (entry == null) return null;

        var list = entry.listEffect;
        for (int i = 0; i < list.Count;)
        {
            var e = list[i];
            if (!Alive(e)) { list.RemoveAt(i); continue; }
            if (!e.IsUsing()) return e;
            i++;
        }
        var made = CreatEffect(entry.template);
        list.Add(made);
        return made;
    }

    /// <summary>Clones the template under the pool and switches the copy off.</summary>
    public EffectAbstract CreatEffect(SceneObject template)
    {
        var o = Instantiate(template, transform);
        var e = o.GetComponent<EffectAbstract>();
        e?.DeActive();
        return e;
    }

    /// <summary>The instances of a tag so far (for tests and diagnostics).</summary>
    public IReadOnlyList<EffectAbstract> InstancesOf(string tag) =>
        preAllocations.FirstOrDefault(p => p.tag == tag)?.listEffect ?? (IReadOnlyList<EffectAbstract>)Array.Empty<EffectAbstract>();
}
