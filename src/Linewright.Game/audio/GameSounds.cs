/*
 * Gives components ready-made identifiers for the sounds, each pairing one of three asset names
 * with a sound name. GameAudio.Create takes Click from here for the AudioManager's shared button
 * click.
 */
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Audio;

/// <summary>
/// The sounds the game's components name, as shipped in assets/audio/sound-assets. Use them as
/// the default values of the components' sound fields.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// These have to equal the assetName in the data or, where a file has none, its file name
    /// without extension: UI.json becomes "UI".
    /// </summary>
    public const string UiAsset = "UI", GameplayAsset = "Gameplay", MusicAsset = "Music";

    /// <summary>
    /// AudioSoundIdentify is a struct, so a component that takes one of these as a default holds
    /// its own copy and can change it without touching the shared value.
    /// </summary>
    public static readonly AudioSoundIdentify Click = new(UiAsset, "Click");
    public static readonly AudioSoundIdentify Spin = new(UiAsset, "Spin");
    public static readonly AudioSoundIdentify SpinComplete = new(UiAsset, "SpinComplete");
    public static readonly AudioSoundIdentify Prize = new(UiAsset, "Prize");
    public static readonly AudioSoundIdentify Scoring = new(UiAsset, "Scoring");

    public static readonly AudioSoundIdentify Draw = new(GameplayAsset, "Draw");
    public static readonly AudioSoundIdentify EndDraw = new(GameplayAsset, "EndDraw");
    public static readonly AudioSoundIdentify Spring = new(GameplayAsset, "Spring");
    public static readonly AudioSoundIdentify Explode = new(GameplayAsset, "Explode");
    public static readonly AudioSoundIdentify Coin = new(GameplayAsset, "Coin");
    public static readonly AudioSoundIdentify Confeti = new(GameplayAsset, "Confeti");
    public static readonly AudioSoundIdentify Cannon = new(GameplayAsset, "Cannon");
    public static readonly AudioSoundIdentify HitHuman = new(GameplayAsset, "HitHuman");

    public static readonly AudioSoundIdentify HomeMusic = new(MusicAsset, "Home");
}
