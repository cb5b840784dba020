/*
 * Turns one level description into a JSON tree of game objects, each with its components and
 * children. A caller sets the fields, chains Ground and Hint, then calls Write, which joins the
 * playable content, the hint line and the decor under one root. The pieces find each other through
 * string ids: a Ref in one helper must match an Id set in another, so rename both together. Write
 * clones the prop and car field nodes it takes from the spec, which lets one spec be written
 * repeatedly. Renumber works on a tree that is already written.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Linewright.Game.Drawing;
using Linewright.Game.Flow;
using Linewright.Runtime.Rendering;
using Linewright.Game.Effects;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Physics;
using Linewright.Runtime.Particles;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;
using static Linewright.Tools.LevelBuilder.J;

namespace Linewright.Tools.LevelBuilder;

/// <summary>
/// One level as building blocks: ground pieces given by their top edge (left to right), the car's
/// start, the flag, the hint drawing and a speed preset. <see cref="Write"/> turns it into a template.
/// </summary>
sealed partial class LevelSpec
{
    /// <summary>
    /// The y of every ground outline's bottom edge. Top points must stay above it, or the outline
    /// built by Outline would cross itself.
    /// </summary>
    public const float GroundBottom = -14f;
    public int number;
    public string lesson = "";
    public readonly List<List<Vector2>> grounds = new();
    public Vector2 car;
    public Vector2 flag;
    public List<Vector2> hint = new();
    /// <summary>
    /// Prefix of a CarManager switch: "slow" writes slowSpeed = true. Null writes no switch at all.
    /// </summary>
    public string speed;
    public float fallY = -8f;
    /// <summary>
    /// Feeds only the decor seed, so changing it rearranges scenery and leaves colliders alone.
    /// </summary>
    public int seed;
    public bool bonus;
    /// <summary>The longest line the player may draw (its total length); 0 leaves the ink unlimited.</summary>
    public float ink;
    /// <summary>Solid pieces that do not stand on the ground: ceilings, overhangs, the top of a window (closed outlines).</summary>
    public readonly List<List<Vector2>> solids = new();

    /// <summary>Ground that reaches the level's side edge (x = ±12) runs on far beyond it, so wide windows never see its end.</summary>
    public const float EdgeX = 12f, FarX = 40f;

    /// <summary>
    /// Takes x, y pairs from left to right and needs at least one pair, since the end checks read
    /// the first and last point. A lone trailing number is dropped.
    /// </summary>
    public LevelSpec Ground(params float[] xy)
    {
        var top = new List<Vector2>();
        for (int i = 0; i + 1 < xy.Length; i += 2) top.Add(new Vector2(xy[i], xy[i + 1]));
        // Only x moves and y stays, so Ground(-12, -2, -1.5, -2) becomes (-40, -2), (-1.5, -2).
        // Keep the segment that touches the edge level: a sloping one would be stretched to a
        // gentler slope across the visible area.
        if (top[0].X <= -EdgeX) top[0] = new Vector2(-FarX, top[0].Y);
        if (top[^1].X >= EdgeX) top[^1] = new Vector2(FarX, top[^1].Y);
        grounds.Add(top);
        return this;
    }

    public LevelSpec Hint(params float[] xy)
    {
        // A second call replaces the hint instead of extending it.
        hint.Clear();
        for (int i = 0; i + 1 < xy.Length; i += 2) hint.Add(new Vector2(xy[i], xy[i + 1]));
        return this;
    }

    /// <summary>The closed outline of a ground piece, counter-clockwise from its bottom-left corner.</summary>
    public static List<Vector2> Outline(List<Vector2> top)
    {
        // Bottom corners go left to right, then the top is walked backwards. For the top (-40,
        // -2), (-1.5, -2) this gives (-40, -14), (-1.5, -14), (-1.5, -2), (-40, -2); the first
        // point is not repeated at the end.
        var o = new List<Vector2> { new(top[0].X, GroundBottom), new(top[^1].X, GroundBottom) };
        for (int i = top.Count - 1; i >= 0; i--) o.Add(top[i]);
        return o;
    }

    public JsonObject Write()
    {
        // Loose props go inside the KinematicOff container that the controller refers to; the
        // other props sit directly under Dynamic. The names Dynamic and Bridge form a path that
        // Program.Trace looks up.
        var dynamic = Obj("Dynamic", Comp<GamePlayController>((nameof(GamePlayController.kinematicoffContainer), Ref("kinematicOff"))))
            .Children(Cars(), Bridge(), Pointer(), FallZone(), Obj("KinematicOff").Id("kinematicOff").Children(Copies(looseProps)))
            .Children(Copies(props));
        var statics = Obj("Static", Comp<MapGenerator>());
        for (int i = 0; i < grounds.Count; i++) statics.Children(GroundPiece("Ground " + (i + 1), Outline(grounds[i])));
        // roofs, overhangs and blocks are stone: solid, but no line begins on them
        for (int i = 0; i < solids.Count; i++) statics.Children(GroundPiece("Ceiling " + (i + 1), solids[i], MapGenerator.StoneTag));
        // DrawControl and LineDrawer share this object, so the "input" reference points back to
        // the object itself.
        var input = Obj("Input",
            Comp<DrawControl>((nameof(DrawControl.lineDrawer), Ref("input")), (nameof(DrawControl.carManager), Ref("cars"))),
            Comp<LineDrawer>((nameof(LineDrawer.mouseRigidbody), Ref("pointer")), (nameof(LineDrawer.meshDrawer), Ref("bridge")),
                ("sound_Draw", Sound("Draw")), ("sound_EndDraw", Sound("EndDraw")))).Id("input");
        var content = Obj("Content").Inactive().Children(dynamic, statics, input);

        var hintLine = Obj("HintObj",
            Comp<LineRenderer>((nameof(LineRenderer.points), new JsonArray(hint.Select(p => (JsonNode)V(p.X, p.Y, -0.6f)).ToArray())),
                (nameof(LineRenderer.width), 0.16f), (nameof(LineRenderer.color), "#ffffff"), (nameof(LineRenderer.dash), 0.35f))).Inactive();

        var mapFields = new List<(string, JsonNode)> { (nameof(DrawBridgeLevelMap.timeToEndWin), 0f), (nameof(DrawBridgeLevelMap.timeToEndLose), 0f), (nameof(DrawBridgeLevelMap.isLevelBonus), bonus) };
        // Without a positive ink the field is left out, not stored as 0.
        if (ink > 0f) mapFields.Add((nameof(DrawBridgeLevelMap.inkLimit), R(ink)));
        var root = Obj("Level " + number, Comp<DrawBridgeLevelMap>(mapFields.ToArray()));
        return root.Children(content, hintLine, Decor());
    }

    /// <summary>
    /// A JsonNode can have only one parent, and adding it to a second throws. Cloning keeps the
    /// spec's own nodes free for the next Write.
    /// </summary>
    static JsonObject[] Copies(IEnumerable<JsonObject> objects) => objects.Select(o => o.DeepClone().AsObject()).ToArray();

    static JsonObject Sound(string name) => new() { ["assetName"] = "Gameplay", ["soundName"] = name };

    JsonObject Cars()
    {
        // The index ties each entry to the file "Car i" that Program writes, so both loops must
        // run over the same CarTemplates.Count.
        var templates = new JsonArray(Enumerable.Range(0, CarTemplates.Count).Select(i => (JsonNode)Template("Cars/Car " + i)).ToArray());
        var fields = new List<(string, JsonNode)>
        {
            ("listCars", templates), ("endFlag", Ref("flag")), ("carTrans", Ref("start")),
        };
        if (speed != null) fields.Add((speed + "Speed", true));
        // copies, so that a spec can be written again (after its hint changed)
        fields.AddRange(carManagerFields.Select(f => (f.Item1, f.Item2?.DeepClone())));
        // The car point is given at road height and the start is raised 0.75 above it: y = -2
        // starts at -1.25. The flag is placed exactly at its point.
        return Obj("Cars", Comp<CarManager>(fields.ToArray())).Id("cars")
            .Children(Obj("CarStart").Id("start").At(car.X, car.Y + 0.75f), Flag("Flag", "flag", flag, Color.Hex("#fa5252")))
            .Children(Copies(carProps));
    }

    static JsonObject Flag(string name, string id, Vector2 at, Color cloth)
    {
        // The trigger box rises 2.4 from the origin, the same span as the pole (centre 1.2, length
        // 2.4), so the flag's position is its foot.
        var box = new JsonArray(V(-0.3f, 0), V(0.3f, 0), V(0.3f, 2.4f), V(-0.3f, 2.4f));
        var graphic = Obj("Graphic").Children(
            Shape("Pole", "cylinder8", Color.Hex("#f1f3f5"), 0, 1.2f, 0, 0.09f, 0.09f, 2.4f).Rot(90, 0, 0),
            Obj("ClothPivot", Comp<Animator>((nameof(Animator.clips), new JsonArray(RecordJson.Of(Linewright.Runtime.Animation.ClipRecipes.Wave(new Vector3(0, 28, 0), 1.1f)))), (nameof(Animator.defaultClip), "Wave")))
                .At(0, 2.05f, 0).Children(
                    Shape("Cloth", "cube", cloth, 0.45f, 0, 0, 0.8f, 0.5f, 0.05f),
                    Shape("Stripe", "cube", Color.Hex("#ffffff"), 0.45f, 0, -0.03f, 0.8f, 0.14f, 0.05f)),
            Shape("Knob", "sphere", Color.Hex("#ffd43b"), 0, 2.45f, 0, 0.2f, 0.2f, 0.2f),
            Shape("Base", "cylinder8", Color.Hex("#868e96"), 0, 0.05f, 0, 0.5f, 0.5f, 0.12f).Rot(90, 0, 0));
        return Obj(name, Comp<PolygonCollider2D>((nameof(PolygonCollider2D.points), box), (nameof(PolygonCollider2D.isTrigger), true))).Id(id).At(at.X, at.Y).Children(graphic);
    }

    static JsonObject Bridge() =>
        Obj("Bridge",
            Comp<MeshFilter>(), Comp<MeshRenderer>(),
            Comp<Rigidbody2D>((nameof(Rigidbody2D.bodyType), "Kinematic")),
            Comp<MeshGenerator>((nameof(MeshGenerator.meshMaterial), "Bridge"), ("meshFilter", Ref("bridge")), ("meshRenderer", Ref("bridge"))))
        .Id("bridge").Tag("DrawObj");

    static JsonObject Pointer() =>
        Obj("Pointer",
            Comp<Rigidbody2D>((nameof(Rigidbody2D.bodyType), "Kinematic")),
            Comp<CircleCollider2D>((nameof(CircleCollider2D.radius), 0.1f), (nameof(CircleCollider2D.isTrigger), true)))
        .Id("pointer").Layer(2);

    /// <summary>
    /// The trigger is 2 * 40 + 20 = 100 wide, which reaches 10 beyond the extended ground on each
    /// side.
    /// </summary>
    JsonObject FallZone() =>
        Obj("FallZone",
            Comp<BoxCollider2D>((nameof(BoxCollider2D.size), V(2 * FarX + 20f, 3f)), (nameof(BoxCollider2D.isTrigger), true)),
            Comp<CarFallDetector>((nameof(CarFallDetector.listTagCollider), new JsonArray("Car", "Tier"))))
        .At(0, fallY);

    static JsonObject GroundPiece(string name, List<Vector2> outline, string tag = DrawControl.CanDrawTag)
    {
        var pts3 = outline.Select(p => new Vector3(p, 0)).ToList();
        var gen = new MapGenerator();
        var strip = gen.MakeFlatShading(gen.MakeDoubleSided(gen.GenerateMesh(gen.GetVertices(new SplineShape { points = pts3 }), null)));
        var fill = TerrainFill.Build(outline);
        // The collider uses the same GetVertices result as the strip mesh, so the drawn edge and
        // the solid edge agree. The tag that decides whether a line may begin here goes on the
        // Collider child, not on the piece itself.
        var colliderPoints = new JsonArray(gen.GetVertices(new SplineShape { points = pts3 }).Select(p => (JsonNode)V(p.X, p.Y)).ToArray());
        return Obj(name,
                Comp<SplineShape>((nameof(SplineShape.points), new JsonArray(pts3.Select(p => (JsonNode)V(p)).ToArray()))),
                Comp<MeshFilter>((nameof(MeshFilter.mesh), MeshJson(strip))),
                Comp<MeshRenderer>((nameof(MeshRenderer.materials), new JsonArray("Surface"))))
            .Children(
                Obj("Collider", Comp<PolygonCollider2D>((nameof(PolygonCollider2D.points), colliderPoints), (nameof(PolygonCollider2D.friction), 0.9f))).Tag(tag),
                Obj("Fill", Comp<MeshFilter>((nameof(MeshFilter.mesh), MeshJson(fill))), Comp<MeshRenderer>((nameof(MeshRenderer.materials), new JsonArray("Surface")))));
    }

    /// <summary>Levels share a decor palette in blocks of this many.</summary>
    public const int PaletteBlock = 50;

    /// <summary>The level's decor as a few numbers; the game clones trees, bushes and clouds from them (no colliders).</summary>
    JsonObject Decor() =>
        Obj("Decor", Comp<LevelDecor>((nameof(LevelDecor.seed), DecorSeed(number, seed)), (nameof(LevelDecor.palette), PaletteOf(number).ToString())));

    /// <summary>
    /// Level 3 with seed 5 gives 1000 + 51 + 5 = 1056. Renumber repeats the factor 17, so change
    /// both together.
    /// </summary>
    public static int DecorSeed(int number, int seed) => 1000 + number * 17 + seed;
    /// <summary>
    /// Integer division puts levels 1 to 50 on the first palette and 51 to 100 on the next,
    /// wrapping round after the last.
    /// </summary>
    public static DecorPalette PaletteOf(int number) => (DecorPalette)((number - 1) / PaletteBlock % Enum.GetValues<DecorPalette>().Length);

    /// <summary>
    /// A written level given another number: its name and decor (trees, clouds, palette) follow the
    /// number; nothing that collides or moves changes.
    /// </summary>
    public static void Renumber(JsonObject level, int from, int to)
    {
        // Edits the given tree in place. Decor is found by name and its first component must be
        // the LevelDecor.
        level["name"] = "Level " + to;
        var decor = level["children"]!.AsArray().First(c => (string)c!["name"]! == "Decor")!["components"]![0]!;
        // Adding only the difference keeps the level's own seed: 1056 moved from 3 to 10 becomes
        // 1056 + 119 = 1175, equal to DecorSeed(10, 5). This holds only if from is the number the
        // level was written with.
        decor[nameof(LevelDecor.seed)] = (int)decor[nameof(LevelDecor.seed)]! + (to - from) * 17;
        decor[nameof(LevelDecor.palette)] = PaletteOf(to).ToString();
    }
}
