using System.Numerics;
using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Effects;

/// <summary>
/// The one entry point for effects: plays pooled effects by tag at a position or on a transform,
/// and shows the floating "+N" of a hint reward. Its pool is the <see cref="ObjectPool"/> on its
/// first child; when its object comes with no children, it brings the pool and the "+N" prototype
/// from the templates named by <see cref="poolTemplate"/> and <see cref="addEffectTemplate"/>.
/// </summary>
public class EffectManager : SingleInstance<EffectManager>
{
    public const string explode = "Explode", confeti = "Confeti", coin = "Coin", hitHuman = "HitHuman",
        cannon = "Cannon", hint = "Hint", coindaily = "CoinDaily";
    /// <summary>The small red puff where a press may not begin a line.</summary>
    public const string noDraw = "NoDraw";

    [Transient] public ObjectPool pool;
    /// <summary>The "+N" prototype: an inactive object carrying an <see cref="IEffect"/>.</summary>
    public SceneObject AddCoinEffect;
    [Transient] public List<IEffect> listHintEffect = new();
    public string poolTemplate = "Effects/Pool";
    public string addEffectTemplate = "Effects/AddEffect";

    protected override void Awake()
    {
        base.Awake();
        if (transform.childCount == 0) BringDefaultContents();
    }

    protected override void Start() => pool = FirstChildPool();

    /// <summary>The pool, also before Start (a request can come in the frame the manager was made).</summary>
    public ObjectPool Pool => Alive(pool) ? pool : pool = FirstChildPool();

    ObjectPool FirstChildPool() => transform.childCount > 0 ? transform.GetChild(0).sceneObject.GetComponent<ObjectPool>() : null;

    void BringDefaultContents()
    {
        var poolT = string.IsNullOrEmpty(poolTemplate) ? null : world.Resources.LoadTemplate(poolTemplate);
        if (poolT != null) Instantiate(poolT, transform);
        if (AddCoinEffect == null && !string.IsNullOrEmpty(addEffectTemplate))
        {
            var addT = world.Resources.LoadTemplate(addEffectTemplate);
            if (addT != null)
            {
                AddCoinEffect = Instantiate(addT, transform);
                AddCoinEffect.SetActive(false);
            }
        }
    }

    /// <summary>Plays the tag's effect at a position; null (logged once) for a tag the pool does not carry.</summary>
    public virtual EffectAbstract PlayParticle(string tag, Vector3 position)
    {
        var e = SpawnOrLog(tag);
        e?.Active(position);
        return e;
    }

    /// <summary>Plays the tag's effect as a child of <paramref name="parent"/>, at its position.</summary>
    public virtual EffectAbstract PlayParticle(string tag, Transform parent)
    {
        if (parent == null) return null;
        var e = SpawnOrLog(tag);
        if (e == null) return null;
        e.transform.SetParent(parent, false);
        e.Active(parent.position);
        return e;
    }

    // an unknown tag is a content mistake; it must not break the contact report that asked
    EffectAbstract SpawnOrLog(string tag)
    {
        var e = Pool?.Spawn(tag);
        if (e == null) Log.Once("effect:" + tag, LogLevel.Warning, $"EFFECT: nothing to play for '{tag}'");
        return e;
    }

    /// <summary>Shows "+val" at a position, on a free "+N" instance or a new one.</summary>
    public void ShowHintEffect(int val, Vector3 position)
    {
        IEffect chosen = null;
        foreach (var e in listHintEffect) if (e.IsReady()) { chosen = e; break; }
        if (chosen == null)
        {
            if (AddCoinEffect == null) { Log.Once("effect:+N", LogLevel.Warning, "EFFECT: no \"+N\" prototype"); return; }
            var copy = Instantiate(AddCoinEffect, AddCoinEffect.transform.parent);
            chosen = copy.GetComponent<IEffect>();
            if (chosen == null) return;
            chosen.Init();
            listHintEffect.Add(chosen);
        }
        chosen.Play(val, position);
    }

    /// <summary>Null-safe entry point for level objects.</summary>
    /// <summary>Plays on the current game's manager; a world without effects (a bare fixture) shows nothing.</summary>
    public static void Play(string tag, Vector3 position) => GameWorld.CurrentServices.TryGet<EffectManager>()?.PlayParticle(tag, position);
}
