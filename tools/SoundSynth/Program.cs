/*
 * Renders the game's sounds to WAV files, then writes the JSON data that refers to them by name.
 * Each table row pairs a file name with a function; the loop runs the rows in order and hands each
 * Track to Wav.Write. The sound assets repeat the table's names as plain strings, so renaming a
 * sound means changing both places.
 */
using Linewright.Tools.SoundSynth;
using static Linewright.Tools.SoundSynth.AudioDataWriter;

// Usage: dotnet run --project tools/SoundSynth [-- ASSETS_FOLDER]
// Writes every sound under ASSETS/sounds and the audio data files under ASSETS/audio.
var assets = args.Length > 0 ? args[0] : FindAssets();
var sounds = Path.Combine(assets, "sounds");

// Holds functions rather than finished tracks, so a sound is synthesized only when the loop
// reaches its row.
var files = new (string name, Func<Track> make)[]
{
    ("ui_click", Effects.Click),
    ("draw_blip_1", () => Effects.DrawBlip(0)),
    ("draw_blip_2", () => Effects.DrawBlip(3)),
    ("draw_blip_3", () => Effects.DrawBlip(7)),
    ("draw_release", Effects.DrawRelease),
    ("spring", Effects.Spring),
    ("explosion", Effects.Explosion),
    ("coin", Effects.Coin),
    ("confetti_pop", Effects.ConfettiPop),
    ("cannon", Effects.Cannon),
    ("hurt_pedestrian", Effects.HurtPedestrian),
    ("coin_scoring", Effects.CoinScoring),
    ("prize", Effects.Prize),
    ("wheel_spin", Effects.WheelSpin),
    ("wheel_stop", Effects.WheelStop),
    ("home_music", HomeMusic.Render),
};
foreach (var (name, make) in files)
{
    var track = make();
    // Creates the sounds folder if it is missing and overwrites a file of the same name.
    Wav.Write(Path.Combine(sounds, name + ".wav"), track);
    Console.WriteLine($"{name}.wav  {track.Seconds:0.00} s");
}

var audio = Path.Combine(assets, "audio");
WriteMixer(Path.Combine(audio, "mixer.json"));
WriteBuses(Path.Combine(audio, "buses.json"));
WriteSoundAsset(Path.Combine(audio, "sound-assets", "UI.json"), "UI", new Entry[]
{
    new("UI", "Click", new[] { "ui_click" }, 0.8f),
    new("UI", "Spin", new[] { "wheel_spin" }, 0.8f),
    new("UI", "SpinComplete", new[] { "wheel_stop" }),
    new("UI", "Prize", new[] { "prize" }),
    new("UI", "Scoring", new[] { "coin_scoring" }, 0.8f),
});
WriteSoundAsset(Path.Combine(audio, "sound-assets", "Gameplay.json"), "Gameplay", new Entry[]
{
    new("SFX", "Draw", new[] { "draw_blip_1", "draw_blip_2", "draw_blip_3" }, 0.5f, PitchRange: new[] { 0.95f, 1.05f }),
    new("SFX", "EndDraw", new[] { "draw_release" }),
    new("SFX", "Spring", new[] { "spring" }),
    new("SFX", "Explode", new[] { "explosion" }),
    new("SFX", "Coin", new[] { "coin" }, 0.8f),
    new("SFX", "Confeti", new[] { "confetti_pop" }),
    new("SFX", "Cannon", new[] { "cannon" }),
    new("SFX", "HitHuman", new[] { "hurt_pedestrian" }),
});
WriteSoundAsset(Path.Combine(audio, "sound-assets", "Music.json"), "Music", new Entry[]
{
    new("BGM", "Home", new[] { "home_music" }, 0.7f, Loop: true, LoadType: "Streaming"),
});
Console.WriteLine($"audio data written to {audio}");

static string FindAssets()
{
    // Climbs from the folder the tool runs in and takes the nearest parent that holds
    // assets/levels; asking for levels too passes over an unrelated folder named assets. Above the
    // root, Parent is null, which ends the loop and leads to the throw.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "assets", "levels"))) return Path.Combine(dir.FullName, "assets");
    throw new DirectoryNotFoundException("no assets/levels above the tool; pass the assets folder");
}
