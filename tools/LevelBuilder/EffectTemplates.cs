/*
 * Generates the JSON templates for the game's particle effects and writes them under the assets
 * folder. WriteAll walks the list from Effects, saves each template to its own file and collects a
 * matching entry for the pool, then saves the pool and the separate AddEffect prototype. The
 * effect methods describe their looks as data through Effect, Child and PS, with Bursts and Colors
 * shaping the lists. CarSmokeSystem and CarFireSystems write nothing: they return components that
 * CarTemplates.Build places inside a car, and these play on awake, whereas systems made by PS do
 * not.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Linewright.Runtime.Rendering;
using Linewright.Game.Drawing;
using Linewright.Game.Effects;
using Linewright.Game.Flow;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;
using static Linewright.Tools.LevelBuilder.J;

namespace Linewright.Tools.LevelBuilder;

/// <summary>
/// The pooled effect templates (assets/templates/Effects), the pool that lists them, the "+N"
/// prototype, and the particle systems of the car's smoke and fire. Sizes are world units: the
/// camera sees about 13 x 23 of them, so a particle under 0.1 is hardly a pixel cluster.
/// </summary>
static class EffectTemplates
{
    /// <summary>
    /// The palette of the Confeti effect. Colors copies the strings into a new JSON array on each
    /// call, so the table itself never becomes part of a template.
    /// </summary>
    static readonly string[] Confetti = { "#ff6b6b", "#ffd43b", "#51cf66", "#339af0", "#cc5de8", "#ff922b", "#f06595", "#22b8cf" };

    /// <summary>(tag, instances made at start, template).</summary>
    static IEnumerable<(string tag, int count, JsonObject template)> Effects()
    {
        // The tag serves as the file name, the pool entry's tag and the end of the template path,
        // and it matches the root object's name inside the template. Spellings such as "Confeti"
        // are therefore part of the data and must change in all those places together. The order
        // here is also the order of the pool's entries.
        yield return ("Explode", 2, Explode());
        yield return ("Confeti", 2, Confeti());
        // The method is called CoinSparkle, but its tag, file, root object and sound are all
        // "Coin". CoinDaily below is a separate template that shares only the sound.
        yield return ("Coin", 2, CoinSparkle());
        yield return ("HitHuman", 1, HitHuman());
        yield return ("Cannon", 1, Cannon());
        yield return ("Hint", 1, Hint());
        yield return ("CoinDaily", 1, CoinDaily());
        yield return ("NoDraw", 2, NoDraw());
    }

    /// <summary>
    /// Can be run again over an existing folder: the directory call accepts one that is there, and
    /// each file is replaced whole. A file whose tag has left the list is not deleted; it just
    /// drops out of the pool. An I/O error passes to the caller and leaves the files written so
    /// far.
    /// </summary>
    public static void WriteAll(string assets, JsonSerializerOptions opts)
    {
        var dir = Path.Combine(assets, "templates", "Effects");
        Directory.CreateDirectory(dir);
        var entries = new JsonArray();
        foreach (var (tag, count, template) in Effects())
        {
            File.WriteAllText(Path.Combine(dir, tag + ".json"), template.ToJsonString(opts) + "\n");
            // The entry points to the file just written instead of embedding the template. For the
            // first effect it holds tag "Explode", count 2 and the reference
            // Template("Effects/Explode"), a path without the .json ending.
            entries.Add(new JsonObject { ["tag"] = tag, ["count"] = count, ["template"] = Template("Effects/" + tag) });
        }
        // Built after the loop, when entries holds every effect; Pool.json is the one file that
        // ties the tags to their templates.
        var pool = Obj("Pool", Comp<ObjectPool>((nameof(ObjectPool.preAllocations), entries)));
        File.WriteAllText(Path.Combine(dir, "Pool.json"), pool.ToJsonString(opts) + "\n");
        // AddEffect is not in the Effects list, so it gets a file but no pool entry.
        File.WriteAllText(Path.Combine(dir, "AddEffect.json"), AddEffect().ToJsonString(opts) + "\n");
        // Count() runs the iterator a second time and builds the templates again, so the effect
        // methods must stay free of side effects. The number printed is 8, though ten files are
        // written, since the pool and AddEffect are named separately.
        Console.WriteLine($"wrote {Effects().Count()} effects, the pool and the \"+N\" effect into {dir}");
    }

    // ---- building blocks

    static JsonObject Sound(string name) => new() { ["assetName"] = "Gameplay", ["soundName"] = name };

    /// <summary>A pooled effect root: EffectNormal on the first particle system, children for the rest.</summary>
    static JsonObject Effect(string name, string sound, JsonObject main, params JsonObject[] children)
    {
        // Ref("main") names the root through the id set on it below. Callers pass the
        // longest-lived system as main: in Explode the last smoke is gone by 0.12 + 1.4 = 1.52 s
        // and the debris by 1.2 s. A child outlasting the main system would break that rule.
        var fields = new List<(string, JsonNode)> { ("particle", Ref("main")) };
        // A null sound leaves the key out altogether instead of writing a null, as for Hint and
        // NoDraw.
        if (sound != null) fields.Add(("efx_Sound", Sound(sound)));
        var root = Obj(name, Comp<EffectNormal>(fields.ToArray()), main).Id("main");
        // With no extra systems the root is returned as it is, without an empty child list.
        return children.Length > 0 ? root.Children(children) : root;
    }

    static JsonObject Child(string name, JsonObject system) => Obj(name, system);

    /// <summary>A particle system; every system here is started by its effect, not by being switched on, unless it says so.</summary>
    static JsonObject PS(params (string key, JsonNode value)[] fields)
    {
        // No caller here passes playOnAwake itself; the car's systems, which need it true, go
        // straight to Comp. Keys given to PS are plain strings, not nameof, so renaming a
        // ParticleSystem field will not show up as a compile error in these effects.
        var all = new List<(string, JsonNode)> { ("playOnAwake", false) };
        all.AddRange(fields);
        return Comp<ParticleSystem>(all.ToArray());
    }

    /// <summary>
    /// Makes one object per pair: Bursts((0.05f, 9), (0.12f, 5)) gives two entries, 14 particles in
    /// all. The times used here all fall within their system's duration.
    /// </summary>
    static JsonArray Bursts(params (float time, int count)[] b) =>
        new(b.Select(x => (JsonNode)new JsonObject { ["time"] = R(x.time), ["count"] = x.count }).ToArray());

    /// <summary>
    /// The cast turns each string into a JSON value. A new array is made per call because a JSON
    /// node can have only one parent, so two systems could not share one. The strings are not
    /// checked here; a malformed colour would go straight into the file. Eight-digit colours end in
    /// alpha, so "#ffffff00" closes a fade at fully transparent.
    /// </summary>
    static JsonArray Colors(params string[] hex) => new(hex.Select(h => (JsonNode)h).ToArray());

    // ---- the effects

    static JsonObject Explode() => Effect("Explode", "Explode",
        // the smoke lasts longest, so it is the system that says when the effect is free again
        PS(("duration", 0.3f), ("bursts", Bursts((0.05f, 9), (0.12f, 5))), ("shape", "Sphere"), ("shapeRadius", 0.45f),
            ("startSpeed", V(0.4f, 1.4f)), ("startSize", V(0.45f, 0.8f)), ("startLifetime", V(0.9f, 1.4f)), ("startSpin", V(20f, 90f)),
            ("startColor", "#868e96"), ("startColorMax", "#ced4da"), ("colorOverLifetime", Colors("#ffffffff", "#ffffffd0", "#ffffff00")),
            ("sizeOverLifetime", V(0.6f, 1.5f)), ("gravityModifier", -0.06f), ("drag", 1.5f), ("look", "Cube"), ("randomSeed", 11)),
        Child("Flash", PS(("duration", 0.1f), ("bursts", Bursts((0f, 3))), ("shape", "Point"), ("startSpeed", V(0f, 0.3f)),
            ("startSize", V(1.1f, 1.5f)), ("startLifetime", V(0.12f, 0.2f)), ("startSpin", V(90f, 270f)),
            ("startColor", "#fffbe6"), ("startColorMax", "#ffe066"), ("sizeOverLifetime", V(0.7f, 1.4f)),
            ("look", "Tetrahedron"), ("shading", "Unlit"), ("randomSeed", 14))),
        Child("Fireball", PS(("duration", 0.2f), ("bursts", Bursts((0f, 20))), ("shape", "Sphere"), ("shapeRadius", 0.3f),
            ("startSpeed", V(2.5f, 6f)), ("startSize", V(0.5f, 0.9f)), ("startLifetime", V(0.35f, 0.6f)), ("startSpin", V(90f, 360f)),
            ("startColor", "#ffe066"), ("startColorMax", "#ff922b"), ("colorOverLifetime", Colors("#ffffffff", "#ff8a3dff", "#e0313100")),
            ("sizeOverLifetime", V(1f, 0.25f)), ("drag", 3.5f), ("look", "Tetrahedron"), ("shading", "Unlit"), ("randomSeed", 12))),
        Child("Debris", PS(("duration", 0.1f), ("bursts", Bursts((0f, 12))), ("shape", "Cone"), ("shapeAngle", 60f), ("shapeRadius", 0.3f),
            ("startSpeed", V(4f, 8f)), ("startSize", V(0.12f, 0.24f)), ("startLifetime", V(0.8f, 1.2f)), ("startSpin", V(180f, 720f)),
            ("palette", Colors("#343a40", "#495057", "#f76707")), ("gravityModifier", 1.2f), ("look", "Tetrahedron"), ("randomSeed", 13))));

    /// <summary>
    /// The two bursts make 60 + 30 = 90 particles, all alive together because the shortest life,
    /// 1.6 s, outlasts the 0.15 s between them. That stays under the cap of 120, which has to grow
    /// if the bursts do. The last piece is gone by 0.15 + 2.4 = 2.55 s.
    /// </summary>
    static JsonObject Confeti() => Effect("Confeti", "Confeti",
        PS(("duration", 0.3f), ("bursts", Bursts((0f, 60), (0.15f, 30))), ("shape", "Cone"), ("shapeAngle", 40f), ("shapeRadius", 0.3f),
            ("startSpeed", V(9f, 14f)), ("startSize", V(0.16f, 0.26f)), ("startLifetime", V(1.6f, 2.4f)), ("startSpin", V(200f, 700f)),
            ("palette", Colors(Confetti)), ("colorOverLifetime", Colors("#ffffffff", "#ffffffff", "#ffffff00")),
            ("gravityModifier", 0.45f), ("drag", 1.1f), ("look", "Quad"), ("shading", "Unlit"), ("maxParticles", 120), ("randomSeed", 21)));

    /// <summary>
    /// Sparks shrink from full size to nothing, so no colour fade is needed to hide their end. The
    /// negative gravity lets them drift upward, and the last is gone after 0.75 s.
    /// </summary>
    static JsonObject CoinSparkle() => Effect("Coin", "Coin",
        PS(("duration", 0.1f), ("bursts", Bursts((0f, 12))), ("shape", "Sphere"), ("shapeRadius", 0.2f),
            ("startSpeed", V(1.5f, 3.5f)), ("startSize", V(0.18f, 0.3f)), ("startLifetime", V(0.45f, 0.75f)), ("startSpin", V(180f, 540f)),
            ("startColor", "#ffe066"), ("startColorMax", "#fcc419"), ("sizeOverLifetime", V(1f, 0f)), ("gravityModifier", -0.2f), ("drag", 2f),
            ("look", "Tetrahedron"), ("shading", "Glossy"), ("randomSeed", 31)));

    /// <summary>
    /// Pieces shrink to 0.3 of their size, not to zero, and have no fade. They end at 0.06 to 0.096
    /// units, below the 0.1 at which a particle is hardly visible.
    /// </summary>
    static JsonObject HitHuman() => Effect("HitHuman", "HitHuman",
        PS(("duration", 0.1f), ("bursts", Bursts((0f, 14))), ("shape", "Sphere"), ("shapeRadius", 0.25f),
            ("startSpeed", V(2f, 4.5f)), ("startSize", V(0.2f, 0.32f)), ("startLifetime", V(0.5f, 0.8f)), ("startSpin", V(180f, 540f)),
            ("palette", Colors("#ff6b6b", "#fa5252", "#ffffff")), ("sizeOverLifetime", V(1f, 0.3f)), ("gravityModifier", 0.8f),
            ("look", "Tetrahedron"), ("randomSeed", 41)));

    /// <summary>
    /// The smoke is the main system because it lives up to 1 s, against 0.2 s for the flash. It
    /// swells while it fades: the largest puff grows to 0.45 * 1.6 = 0.72 units. The flash uses a
    /// narrower cone, 15 degrees against 20, and shrinks instead.
    /// </summary>
    static JsonObject Cannon() => Effect("Cannon", "Cannon",
        PS(("duration", 0.1f), ("bursts", Bursts((0f, 10))), ("shape", "Cone"), ("shapeAngle", 20f), ("shapeRadius", 0.15f),
            ("startSpeed", V(2f, 4f)), ("startSize", V(0.25f, 0.45f)), ("startLifetime", V(0.6f, 1f)), ("startSpin", V(30f, 120f)),
            ("startColor", "#adb5bd"), ("startColorMax", "#e9ecef"), ("colorOverLifetime", Colors("#ffffffff", "#ffffff00")),
            ("sizeOverLifetime", V(0.7f, 1.6f)), ("drag", 3f), ("gravityModifier", -0.05f), ("look", "Cube"), ("randomSeed", 51)),
        Child("Flash", PS(("duration", 0.1f), ("bursts", Bursts((0f, 6))), ("shape", "Cone"), ("shapeAngle", 15f), ("shapeRadius", 0.1f),
            ("startSpeed", V(1f, 3f)), ("startSize", V(0.25f, 0.4f)), ("startLifetime", V(0.1f, 0.2f)),
            ("startColor", "#fff3bf"), ("startColorMax", "#ff922b"), ("sizeOverLifetime", V(1f, 0.2f)),
            ("look", "Tetrahedron"), ("shading", "Unlit"), ("randomSeed", 52))));

    /// <summary>
    /// Silent, since the null sound makes Effect omit the field. The pieces shrink to zero within 1
    /// s at most, so they need no fade.
    /// </summary>
    static JsonObject Hint() => Effect("Hint", null,
        PS(("duration", 0.1f), ("bursts", Bursts((0f, 16))), ("shape", "Cone"), ("shapeAngle", 40f), ("shapeRadius", 0.3f),
            ("startSpeed", V(1.5f, 3f)), ("startSize", V(0.12f, 0.2f)), ("startLifetime", V(0.6f, 1f)), ("startSpin", V(90f, 360f)),
            ("palette", Colors("#74c0fc", "#ffffff", "#ffd43b")), ("sizeOverLifetime", V(1f, 0f)), ("drag", 1.5f),
            ("look", "Tetrahedron"), ("shading", "Unlit"), ("randomSeed", 61)));

    /// <summary>
    /// Has the same yellows and sound as Coin but twice the particles, 24 against 12, drawn as
    /// cubes. Its gravity is positive, so the pieces fall where Coin's rise.
    /// </summary>
    static JsonObject CoinDaily() => Effect("CoinDaily", "Coin",
        PS(("duration", 0.2f), ("bursts", Bursts((0f, 24))), ("shape", "Sphere"), ("shapeRadius", 0.3f),
            ("startSpeed", V(2.5f, 5f)), ("startSize", V(0.16f, 0.28f)), ("startLifetime", V(0.6f, 1f)), ("startSpin", V(180f, 540f)),
            ("startColor", "#ffe066"), ("startColorMax", "#fcc419"), ("sizeOverLifetime", V(1f, 0.2f)), ("gravityModifier", 0.6f),
            ("look", "Cube"), ("shading", "Glossy"), ("randomSeed", 71)));

    /// <summary>A small red puff where a press may not begin a line: quick, silent, close to the pointer.</summary>
    static JsonObject NoDraw() => Effect("NoDraw", null,
        PS(("duration", 0.1f), ("bursts", Bursts((0f, 12))), ("shape", "Sphere"), ("shapeRadius", 0.12f),
            ("startSpeed", V(1.2f, 2.2f)), ("startSize", V(0.16f, 0.26f)), ("startLifetime", V(0.35f, 0.5f)), ("startSpin", V(90f, 360f)),
            ("palette", Colors("#fa5252", "#ff8787", "#ffffff")), ("sizeOverLifetime", V(1f, 0f)), ("drag", 4f),
            ("look", "Tetrahedron"), ("shading", "Unlit"), ("randomSeed", 101)));

    /// <summary>The "+N" prototype (inactive): rising text over a small sparkle, hidden again after 1.7 s.</summary>
    static JsonObject AddEffect() =>
        Obj("AddEffect",
                Comp<Linewright.Game.Effects.AddEffect>((nameof(Linewright.Game.Effects.AddEffect.listParticle), new JsonArray(Ref("sparkle"))), (nameof(Linewright.Game.Effects.AddEffect.isAutoHide), true), (nameof(Linewright.Game.Effects.AddEffect.timerDelayHide), 1.7f), (nameof(Linewright.Game.Effects.AddEffect.textHint), Ref("root"))),
                Comp<OverlayText>((nameof(OverlayText.size), 72f), (nameof(OverlayText.color), "#ffd43b"), (nameof(OverlayText.outline), "#5c3d00"), (nameof(OverlayText.riseSpeed), 1.2f), (nameof(OverlayText.fadeAfter), 1.1f), (nameof(OverlayText.fadeTime), 0.55f)))
            .Id("root").Inactive()
            .Children(Obj("Sparkle",
                PS(("duration", 0.1f), ("bursts", Bursts((0f, 14))), ("shape", "Sphere"), ("shapeRadius", 0.25f),
                    ("startSpeed", V(1.5f, 3f)), ("startSize", V(0.12f, 0.2f)), ("startLifetime", V(0.5f, 0.9f)), ("startSpin", V(180f, 540f)),
                    ("palette", Colors("#ffe066", "#ffffff", "#74c0fc")), ("sizeOverLifetime", V(1f, 0f)), ("drag", 2f),
                    ("look", "Tetrahedron"), ("shading", "Unlit"), ("randomSeed", 81))).Id("sparkle"));

    // ---- the car's own effects (not pooled: children of each car template)

    /// <summary>Exhaust puffs while the car drives: the system plays whenever the Smoke object is switched on.</summary>
    public static JsonObject CarSmokeSystem() =>
        Comp<ParticleSystem>((nameof(ParticleSystem.playOnAwake), true), (nameof(ParticleSystem.looping), true), (nameof(ParticleSystem.duration), 1f), (nameof(ParticleSystem.rateOverTime), 14f), (nameof(ParticleSystem.maxParticles), 40),
            (nameof(ParticleSystem.shape), "Cone"), (nameof(ParticleSystem.shapeAngle), 15f), (nameof(ParticleSystem.shapeRadius), 0.05f),
            (nameof(ParticleSystem.startSpeed), V(0.6f, 1.2f)), (nameof(ParticleSystem.startSize), V(0.12f, 0.2f)), (nameof(ParticleSystem.startLifetime), V(0.5f, 0.8f)), (nameof(ParticleSystem.startSpin), V(30f, 180f)),
            (nameof(ParticleSystem.startColor), "#dee2e6"), (nameof(ParticleSystem.startColorMax), "#f8f9fa"), (nameof(ParticleSystem.colorOverLifetime), Colors("#ffffffe6", "#ffffff00")),
            (nameof(ParticleSystem.sizeOverLifetime), V(1f, 2.2f)), (nameof(ParticleSystem.gravityModifier), -0.05f), (nameof(ParticleSystem.drag), 1f), (nameof(ParticleSystem.look), "Cube"), (nameof(ParticleSystem.randomSeed), 91));

    /// <summary>Flames and dark smoke after an explosion, while the Fire object is on.</summary>
    public static (JsonObject flames, JsonObject smoke) CarFireSystems() => (
        Comp<ParticleSystem>((nameof(ParticleSystem.playOnAwake), true), (nameof(ParticleSystem.looping), true), (nameof(ParticleSystem.duration), 1f), (nameof(ParticleSystem.rateOverTime), 30f), (nameof(ParticleSystem.maxParticles), 40),
            (nameof(ParticleSystem.shape), "Cone"), (nameof(ParticleSystem.shapeAngle), 20f), (nameof(ParticleSystem.shapeRadius), 0.3f),
            (nameof(ParticleSystem.startSpeed), V(0.5f, 1.2f)), (nameof(ParticleSystem.startSize), V(0.2f, 0.34f)), (nameof(ParticleSystem.startLifetime), V(0.35f, 0.6f)), (nameof(ParticleSystem.startSpin), V(90f, 360f)),
            (nameof(ParticleSystem.startColor), "#ffe066"), (nameof(ParticleSystem.startColorMax), "#ff922b"), (nameof(ParticleSystem.colorOverLifetime), Colors("#fff3bfff", "#ff922bff", "#e0313140")),
            (nameof(ParticleSystem.sizeOverLifetime), V(1f, 0.15f)), (nameof(ParticleSystem.gravityModifier), -0.4f), (nameof(ParticleSystem.look), "Tetrahedron"), (nameof(ParticleSystem.shading), "Unlit"), (nameof(ParticleSystem.randomSeed), 92)),
        Comp<ParticleSystem>((nameof(ParticleSystem.playOnAwake), true), (nameof(ParticleSystem.looping), true), (nameof(ParticleSystem.duration), 1f), (nameof(ParticleSystem.rateOverTime), 8f), (nameof(ParticleSystem.maxParticles), 20),
            (nameof(ParticleSystem.shape), "Cone"), (nameof(ParticleSystem.shapeAngle), 15f), (nameof(ParticleSystem.shapeRadius), 0.2f),
            (nameof(ParticleSystem.startSpeed), V(0.8f, 1.4f)), (nameof(ParticleSystem.startSize), V(0.2f, 0.32f)), (nameof(ParticleSystem.startLifetime), V(0.8f, 1.2f)), (nameof(ParticleSystem.startSpin), V(20f, 90f)),
            (nameof(ParticleSystem.startColor), "#495057"), (nameof(ParticleSystem.startColorMax), "#868e96"), (nameof(ParticleSystem.colorOverLifetime), Colors("#ffffffd0", "#ffffff00")),
            (nameof(ParticleSystem.sizeOverLifetime), V(0.8f, 1.8f)), (nameof(ParticleSystem.gravityModifier), -0.15f), (nameof(ParticleSystem.drag), 0.5f), (nameof(ParticleSystem.look), "Cube"), (nameof(ParticleSystem.randomSeed), 93)));
}
