/*
 * Checks the audio data in the assets folder against the names that the game's code uses. Each
 * test loads the data through AudioData.Load; two of them also create the manager with
 * GameAudio.Create, while the others read the stored values directly. A failure here usually means
 * that the data and the names in GameSounds have drifted apart, not that playback is broken.
 */
using Linewright.Game.Audio;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Templates;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

/// <summary>The audio data and sounds in assets/ as the game ships them.</summary>
public class ShippedDataTests
{
    /// <summary>
    /// Kept by hand, so a sound added to GameSounds is checked only once it is listed here too.
    /// </summary>
    static readonly AudioSoundIdentify[] Named =
    {
        GameSounds.Click, GameSounds.Spin, GameSounds.SpinComplete, GameSounds.Prize, GameSounds.Scoring,
        GameSounds.Draw, GameSounds.EndDraw, GameSounds.Spring, GameSounds.Explode, GameSounds.Coin,
        GameSounds.Confeti, GameSounds.Cannon, GameSounds.HitHuman, GameSounds.HomeMusic,
    };

    [Fact]
    public void EverySoundTheGameNamesExistsOnAnExistingBusWithReadableClips()
    {
        using var f = new AudioFixture();
        var data = AudioData.Load(AssetPaths.Root);
        var manager = GameAudio.Create(f.World, data);

        Assert.NotNull(manager.GetAudioBusScr("SFX"));
        foreach (var id in Named)
        {
            var entry = manager.GetAudioSoundAsset(id)?.GetAudioSoundInfo(id);
            Assert.True(entry != null, $"no entry for {id}");
            Assert.True(manager.GetAudioBusScr(entry.busId) != null, $"{id} names a missing bus");
            // An entry uses either its list or its single clip, depending on randomizeClip, so
            // only the clips it can really play are read.
            var clips = entry.randomizeClip ? entry.audioClips : new[] { entry.audioClip };
            foreach (var c in clips)
            {
                // The length is read from the file itself. The lower limit also catches files that
                // open but hold almost no sound.
                Assert.True(SoundFileInfo.TryReadLength(c.path, out var seconds) && seconds > 0.02f, $"{c.path} unreadable");
            }
        }
    }

    [Fact]
    public void StoredIdsAreTheHashesOfTheStoredNames()
    {
        // Only ids and names are compared, so the clips need not be loaded.
        var data = AudioData.Load(AssetPaths.Root, preloadClips: false);
        // Buses are looked up by hash. A name edited in the data without its id would make the
        // lookup by name miss.
        Assert.All(data.Buses.audioBusInfos, b => Assert.Equal(AudioNameHash.Of(b.name), b.id));
        foreach (var a in data.SoundAssets)
        {
            Assert.Equal(AudioNameHash.Of(a.assetName), a.assetId);
            Assert.All(a.audioSoundInfos, e => Assert.Equal((AudioNameHash.Of(e.soundName), AudioNameHash.Of(e.busName)), (e.soundId, e.busId)));
        }
    }

    [Fact]
    public void TheHomeMusicLoopsForAtLeast30SecondsAndCrossesOverTwoSources()
    {
        var data = AudioData.Load(AssetPaths.Root, preloadClips: false);
        // Single throws if the asset is missing or exists twice, which fails the test before the
        // music is looked up.
        var music = data.SoundAssets.Single(a => a.assetName == GameSounds.MusicAsset).GetAudioSoundInfo(GameSounds.HomeMusic);
        Assert.True(music.loop);
        Assert.True(SoundFileInfo.TryReadLength(music.audioClip.path, out var seconds) && seconds >= 30f);
        // During a cross the old and the new sound overlap, which takes two sources.
        Assert.True(data.Buses.GetAudioBusInfo(music.busId).maxAudioSource >= 2);
    }

    [Fact]
    public void HomeMusicStartsOnTheFirstCrossAndTheClickOnTheFirstPress()
    {
        using var f = new AudioFixture();
        // Loaded with its clips, unlike the two tests above, so the very first request finds them
        // ready and is not spent on loading.
        GameAudio.Create(f.World, AudioData.Load(AssetPaths.Root));
        f.Frames(1);

        Assert.NotNull(AudioLightweightManager.Cross(GameSounds.HomeMusic, 0.5f, false, FadeBehaviour.Stop));
        Assert.NotNull(AudioLightweightManager.Play(GameSounds.Click));
    }
}
