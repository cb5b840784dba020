/*
 * Checks how sounds are found in an asset and what happens when several entries share a name or
 * none matches. TwoVariants builds one asset with two entries called "Hit", which have the same id
 * and different clips. Plain playing takes the first, while Play_Randomize draws among them. The
 * last tests cover identifies that carry names without ids, and the hash that links the two.
 */
using System.Numerics;
using System.Text.Json;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

public class SoundAssetTests
{
    /// <summary>
    /// The bus has room for 8 sources, enough for the six sounds that one test leaves playing.
    /// </summary>
    static AudioFixture TwoVariants(out AudioSoundInfo first, out AudioSoundInfo second)
    {
        var f = new AudioFixture();
        f.Bus("SFX", max: 8);
        first = f.Sound("Hit", "SFX", AudioFixture.Clip("hit1", 10f));
        second = f.Sound("Hit", "SFX", AudioFixture.Clip("hit2", 10f));
        f.Build();
        return f;
    }

    [Fact]
    public void PlayByIdAlwaysTakesTheFirstOfTwoVariants()
    {
        using var f = TwoVariants(out var first, out _);
        for (int i = 0; i < 6; i++)
            Assert.Same(first.audioClip, f.Asset.Play(AudioNameHash.Of("Hit")).AudioSource.clip);
    }

    [Fact]
    public void PlayRandomizePlaysEachVariant()
    {
        using var f = TwoVariants(out var first, out var second);
        var seen = new HashSet<object>();
        // With an even draw, the chance that one variant is missing after 40 tries is 2 * 0.5^40,
        // about 2 in a million million.
        for (int i = 0; i < 40; i++)
        {
            var s = f.Asset.Play_Randomize("Hit");
            seen.Add(s.AudioSource.clip);
            // Gives the source back, so that 40 plays fit on a bus of 8.
            s.Stop();
        }
        Assert.Equal(new HashSet<object> { first.audioClip, second.audioClip }, seen);
    }

    [Fact]
    public void LookupsThatFindNothingGiveNothing()
    {
        using var f = TwoVariants(out _, out _);
        Assert.Null(f.Asset.Play_Randomize(12345));
        // The length is one past the last valid index, so this checks the upper edge.
        Assert.Null(f.Asset.GetAudioSoundInfo_Index(f.Asset.GetLength_AudioSoundInfos()));
        Assert.Null(f.Asset.GetAudioSoundInfo(""));
        // The cast selects the overload for a name. A search for several entries gives an empty
        // array and not null.
        Assert.Empty(f.Asset.GetAudioSoundInfos((string)null));
        // Asked directly, an asset looks at the sound and ignores the asset name in the identify,
        // so "whatever" still finds both variants.
        Assert.Equal(2, f.Asset.GetAudioSoundInfos(new AudioSoundIdentify("whatever", "Hit")).Length);
        Assert.Equal(0, new AudioSoundAsset().GetLength_AudioSoundInfos());
        Assert.Null(new AudioSoundAsset().GetAudioSoundInfo(1));
    }

    [Fact]
    public void AnIdentifyWhoseAssetIsUnknownPlaysNothingWhateverItsSound()
    {
        using var f = TwoVariants(out _, out _);
        // Here the asset name does count: the manager has to find the asset first, even though
        // "Hit" exists in another one.
        Assert.Null(AudioLightweightManager.Play(new AudioSoundIdentify("Other", "Hit")));
        Assert.All(f.BusOf("SFX").AudioSourceScrs, s => Assert.True(s.IsFree));
    }

    [Fact]
    public void AVolumeRangeOfOnePointAlwaysPlaysAtThatVolume()
    {
        using var f = new AudioFixture();
        f.Bus("SFX", max: 8);
        var e = f.Sound("Soft", "SFX", AudioFixture.Clip("soft", 10f));
        e.randomizeVolume = true;
        // Lower and upper limit are the same, so the random volume can only be 0.5.
        e.volumeRange = new Vector2(0.5f, 0.5f);
        f.Build();
        for (int i = 0; i < 5; i++) Assert.Equal(0.5f, AudioLightweightManager.Play(f.Id("Soft")).AudioSource.volume, 5);
    }

    [Fact]
    public void IdsLeftOutOfAnIdentifyAreTakenFromTheNames()
    {
        using var f = TwoVariants(out var first, out _);
        // The initializer sets no ids, which leaves them at 0; Play has to work them out from the
        // names.
        var byName = new AudioSoundIdentify { assetName = "Test", soundName = "Hit" };
        Assert.Same(first.audioClip, AudioLightweightManager.Play(byName).AudioSource.clip);
    }

    /// <summary>
    /// The template below names this type in its "type" field, so renaming the class means changing
    /// the JSON as well.
    /// </summary>
    public sealed class SoundHolder : Component { public AudioSoundIdentify efx_Sound; }

    [Fact]
    public void AnIdentifyReadFromALevelTemplateByNamesOnlyResolvesAtPlayTime()
    {
        using var f = TwoVariants(out var first, out _);
        using var doc = JsonDocument.Parse("""
            { "name": "Spring", "components": [ { "type": "SoundHolder", "efx_Sound": { "assetName": "Test", "soundName": "Hit" } } ] }
            """);
        var template = new TemplateReader(ResourceLibrary.Default, "test").Read(doc.RootElement);
        var id = template.GetComponent<SoundHolder>().efx_Sound;

        // Reading the template does not fill in the id. The 0 counts as not set, and Play resolves
        // the names.
        Assert.Equal(0, id.assetId);
        Assert.Same(first.audioClip, AudioLightweightManager.Play(id).AudioSource.clip);
    }

    /// <summary>
    /// Ids are stored in the audio data, so a changed hash would break the lookups there. The
    /// 32-bit result is kept as a signed int, which makes "a" (0xE40C292C) negative. Null and the
    /// empty name give 0 and not the usual FNV start value.
    /// </summary>
    [Theory]
    [InlineData("SFX", 1392067548)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("a", -468965076)]
    public void TheNameHashIsFnv1aOverUtf8AndNeverChanges(string name, int id) =>
        Assert.Equal(id, AudioNameHash.Of(name));
}
