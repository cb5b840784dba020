/*
 * Plays games side by side and compares them with games played alone, then searches the static
 * fields for anything a disposed game left behind. For that search ObjectsOf gathers the objects
 * of a live game by identity, the game is disposed, and Reaches walks outward from each static
 * value until it meets one of them. Lookups such as GameController.Instance answer for the current
 * world, which a new TestGame or MakeCurrent sets, so the order of those calls decides what a test
 * sees.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Game.UI;
using Linewright.Game.Vehicle;
using Linewright.Runtime.Scene;

namespace Linewright.Game.Tests;

/// <summary>Games in one process do not meet: each finds its own services, and a finished one leaves nothing behind.</summary>
public class GameIsolationTests
{
    /// <summary>What a played level leaves to compare: the outcome, when it came, the coins and where the car stopped.</summary>
    static string PlayAlone(int level)
    {
        using var g = new TestGame();
        var outcome = new LevelBot(g.Session).Play(level, drawHint: true);
        var car = g.World.Services.TryGet<CarManager>()?.MainCar?.transform.position;
        // The R format writes the time without rounding, so a run that ends even one frame later
        // gives a different text.
        return $"{outcome} at {g.World.Time.time:R}, coins {PrefInfo.GetCoin()}, car {car}, errors {g.LogLines.Count(l => l.StartsWith("Error"))}";
    }

    [Theory]
    [InlineData(1, 21)]
    [InlineData(5, 12)]
    public void TwoGamesOnTwoThreadsPlayAsTheyDoAlone(int levelA, int levelB)
    {
        var aloneA = PlayAlone(levelA);
        var aloneB = PlayAlone(levelB);

        var together = new string[2];
        var failures = new Exception[2];
        // Holds both threads until each is ready, so that the two games really overlap.
        using var start = new Barrier(2);
        var threads = new[] { levelA, levelB }.Select((level, i) => new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is kept
            // in the thread's own slot and checked after the joins.
            try { start.SignalAndWait(); together[i] = PlayAlone(level); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(failures, Assert.Null);
        // Two runs that failed alike would also compare equal, so the first level must really have
        // been won.
        Assert.Contains(": won", aloneA);
        Assert.Equal(aloneA, together[0]);
        Assert.Equal(aloneB, together[1]);
    }

    [Fact]
    public void EachGameFindsItsOwnServicesWhileBothRun()
    {
        using var a = new TestGame();
        using var b = new TestGame();
        // the later game is current for this test; each world holds its own
        Assert.Same(b.World.Services.Get<GameController>(), GameController.Instance);
        Assert.NotSame(a.Game, b.Game);
        Assert.NotSame(a.World.Services.Get<UIManager>(), b.World.Services.Get<UIManager>());
        a.World.MakeCurrent();
        Assert.Same(a.Game, GameController.Instance);
        MasterAdsControllerCount(a, 0);
        a.StartLevel(1);
        MasterAdsControllerCount(a, 1);
        b.World.MakeCurrent();
        MasterAdsControllerCount(b, 0); // a's play count is a's alone
    }

    /// <summary>
    /// The count is read from the current game, so the caller must make g's world current first.
    /// </summary>
    static void MasterAdsControllerCount(TestGame g, int expected) =>
        Assert.Equal(expected, Linewright.Game.Services.MasterAdsController.countGame);

    [Fact]
    public void ARequiredServiceThatIsMissingFailsWhereItIsLookedUp()
    {
        using var world = new GameWorld();
        // Made current although it is empty, so that the lookups fail for the missing service and
        // not for want of a current game.
        world.MakeCurrent();
        Assert.Throws<MissingServiceException>(() => GameController.Instance);
        Assert.Throws<MissingServiceException>(() => UIManager.Instance);
        Assert.Null(CarManager.Instance); // no level loaded: no car manager, and that is allowed
        Assert.Null(PanelHome.Instance); // panels register when the panel manager initialises them
    }

    [Fact]
    public void WithNoGameCurrentALookupFailsAndNeverAnswersAnotherGamesService()
    {
        using var g = new TestGame();
        Exception seen = null;
        Thread t;
        // A new thread normally inherits the execution context and with it the current game.
        // Suppressing the flow starts this one without a game; otherwise the lookup would find g's
        // controller.
        using (ExecutionContext.SuppressFlow())
        {
            t = new Thread(() => { try { _ = GameController.Instance; } catch (Exception e) { seen = e; } });
            t.Start();
        }
        t.Join();
        Assert.IsType<NoCurrentGameException>(seen);
    }

    /// <summary>Random sources another change moves into the game; until then they hold no game's objects.</summary>
    static readonly string[] PendingStatics = { "MixArray.rng", "AudioRandom.generator" };

    /// <summary>
    /// Constants are left out because they cannot hold an object of a game, and open generic types
    /// because their static fields have no value to read without type arguments.
    /// </summary>
    static IEnumerable<FieldInfo> StaticFieldsOfTheGame() =>
        typeof(GameController).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    [Fact]
    public void AfterAGameIsDisposedNoStaticFieldOfTheGameHoldsAnythingOfIt()
    {
        var g = new TestGame();
        new LevelBot(g.Session).Play(1, drawHint: true);
        g.Seconds(1f);
        // Gathered before Dispose, while the tree and the services can still be walked.
        var ofTheGame = ObjectsOf(g);
        g.Dispose();

        // A static field that can be reassigned fails the test whatever it holds, apart from the
        // pending names.
        var mutable = StaticFieldsOfTheGame().Where(f => !f.IsInitOnly)
            .Select(f => f.DeclaringType.Name + "." + f.Name).Except(PendingStatics).ToList();
        Assert.Empty(mutable);

        var found = new List<string>();
        // A readonly field can still refer to a collection that fills up, so the values are
        // searched as well, including those of the pending fields.
        foreach (var f in StaticFieldsOfTheGame())
        {
            var path = Reaches(f.GetValue(null), ofTheGame, f.DeclaringType.Name + "." + f.Name);
            if (path != null) found.Add(path);
        }
        Assert.Empty(found);
    }

    /// <summary>The world, its session and store, every object and component of its tree, and every service it held.</summary>
    static HashSet<object> ObjectsOf(TestGame g)
    {
        // Compares by identity, so that an equal but separate object is not taken for one of the
        // game's.
        var set = new HashSet<object>(ReferenceEqualityComparer.Instance) { g.World, g.Session, g.Session.Store, g.World.Services };
        void Add(SceneObject o)
        {
            set.Add(o);
            foreach (var c in o.GetComponents<Component>()) set.Add(c);
            for (int i = 0; i < o.transform.childCount; i++) Add(o.transform.GetChild(i).sceneObject);
        }
        foreach (var r in g.World.Roots) Add(r);
        foreach (var v in g.World.Services.Held) set.Add(v);
        return set;
    }

    /// <summary>The path from a static value to an object of the game, or null when none is reachable.</summary>
    static string Reaches(object root, HashSet<object> targets, string name)
    {
        // Remembers visited objects by identity, which ends the walk when objects refer to each
        // other in a circle.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(object o, string path)>();
        stack.Push((root, name));
        while (stack.Count > 0)
        {
            var (o, path) = stack.Pop();
            if (o == null || o is string || o is Type || o is MemberInfo || o is Pointer) continue;
            var type = o.GetType();
            if (type.IsPrimitive || type.IsEnum || !seen.Add(o)) continue;
            if (targets.Contains(o)) return path;
            if (o is Array a)
            {
                // Arrays of primitives hold no references and are skipped; other elements go on
                // with their index in the path, as in Type.field[2].
                if (!type.GetElementType()!.IsPrimitive) { int i = 0; foreach (var e in a) stack.Push((e, $"{path}[{i++}]")); }
                continue;
            }
            // Reflection does not return a base type's private fields when asked about the derived
            // type, so each level of the inheritance chain is read in turn.
            for (var t = type; t != null; t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsPointer) stack.Push((f.GetValue(o), path + "." + f.Name));
        }
        return null;
    }
}
