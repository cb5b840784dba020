using System.Numerics;
using Linewright.Game.Bot;
using Linewright.Game.Flow;
using Linewright.Runtime.Rendering;

namespace Linewright.Tools.LevelBuilder.Generator;

/// <summary>
/// Plays a level on disk through the real game and the pointer with any line, not only its hint: the
/// bot is handed the line by swapping the loaded level's hint drawing before it starts to draw.
/// </summary>
sealed class LinePlayer : IDisposable
{
    readonly GameSession session = GameSession.Start(null, options: new MainSceneOptions { automated = true }, logToFile: false);
    readonly LevelBot bot;

    public LinePlayer() { bot = new LevelBot(session); }

    /// <summary>The level played with its own hint (line null), with no line (an empty list) or with the given line.</summary>
    public LevelOutcome Play(int level, IReadOnlyList<Vector2> line)
    {
        if (line == null) return bot.Play(level, true);
        if (line.Count == 0) return bot.Play(level, false);
        bot.Observer = frame =>
        {
            if (frame != 1) return;
            var hint = GameController.Instance.levelManager.selectedLevelMap?.transform.Find("HintObj")?.sceneObject.GetComponent<LineRenderer>();
            if (hint == null) return;
            hint.useWorldSpace = true;
            hint.points = line.Select(p => new Vector3(p, 0)).ToList();
        };
        try { return bot.Play(level, true); }
        finally { bot.Observer = null; }
    }

    public void Dispose() => session.Dispose();
}
