using Linewright.Runtime.Scene;
using Linewright.Runtime.Storage;

namespace Linewright.Game.Flow;

/// <summary>Top-level set-up of the main scene: first-launch records, frame rate, test switch, UI probe.</summary>
public class Controller : Component
{
    public static Controller Instance => GameWorld.CurrentServices.Get<Controller>();

    public bool isTest;
    [EditorField] List<SceneObject> listTestObject = new();
    public GameDataRemote dataRemote;
    /// <summary>Levels at which a challenge unlock happens: 3 rows of 16, every cell 1000.</summary>
    public int[][] levelChallengeUnlock = Enumerable.Range(0, 3).Select(_ => Enumerable.Repeat(1000, 16).ToArray()).ToArray();

    protected override void Awake()
    {
        if (PrefInfo.HasFirstLogin()) PrefInfo.SetFirstSession(false);
        else { PrefInfo.SetFirstLogin(); PrefInfo.SetFirstSession(true); }
        world.Time.targetFrameRate = 60;
        world.Services.TryAdd(this);
    }

    protected override void Start() => SetupGame();

    protected override void OnDestroy() => world?.Services.Remove(this);

    /// <summary>60 frames a second, one pointer (the mouse is the primary pointer already).</summary>
    public void SetupGame() => world.Time.targetFrameRate = 60;

    /// <summary>Whether the pressed pointer is over any UI element; false while no button is held.</summary>
    public bool IsPointerOverUIObject()
    {
        var input = world.Input;
        if (!input.pointerHeld && !input.pointerDown) return false;
        return world.UiHitTest?.IsOverUi(input.pointerPosition) ?? false;
    }

    public int IsAtUnlockLevel(int currentLevel, out bool isFirst)
    {
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 16; col++)
                if (levelChallengeUnlock[row][col] == currentLevel) { isFirst = col % 2 == 0; return row; }
        isFirst = false;
        return -1;
    }

    public void TurnObjectForTest() { foreach (var o in listTestObject) if (SceneObject.Alive(o)) o.SetActive(isTest); }
    public void TurnOffObjectForTest() { foreach (var o in listTestObject) if (SceneObject.Alive(o)) o.SetActive(false); }

    public void SetUp() { }
    public void SetupData() { }
    public void OnUpdateDataRemote() { }
}
