using Linewright.Game.UI;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Flow;

/// <summary>
/// Tells the player once, on the home screen, that progress is not being saved and why. The store
/// may give up at start or later in play; the message waits until the home screen is up and no
/// other message is open.
/// </summary>
public class SaveProblemNotice : Component
{
    public bool shown;

    public static string Text(string problem) => "Progress cannot be saved: " + problem + ".";

    protected override void Update()
    {
        if (shown) return;
        var problem = Prefs.Store.SaveProblem;
        if (problem == null) return;
        var home = PanelHome.Instance;
        var message = PanelMessage.Instance;
        if (home == null || !home.isShown || message == null || message.isShown) return;
        shown = true;
        message.SetUp(Text(problem));
    }
}
