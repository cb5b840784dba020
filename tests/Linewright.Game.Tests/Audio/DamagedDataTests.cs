/*
 * Writes a small valid audio folder to disk, damages one file in it and runs the game's real
 * loading and creation code on the result. Each row of Damage holds the edit, a piece of text the
 * log must contain, and the sounds that must play or stay silent. Wav writes its header at known
 * positions, so a row can overwrite a single field and leave the rest correct. The last test
 * covers the other side: an unusual but readable WAV has to be accepted.
 */
using System.Text;
using Linewright.Game.Audio;
using Linewright.Runtime.Audio;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.Tests.Audio;

/// <summary>
/// Audio data damaged one file at a time, in a fresh assets folder: the load never throws, the damage
/// is logged, and every sound that is still whole plays.
/// </summary>
public class DamagedDataTests
{
    /// <summary>A small assets folder: the shipped mixer layout, an "SFX" bus and two sounds with their own WAVs.</summary>
    public sealed class Assets : IDisposable
    {
        /// <summary>
        /// Each instance has a folder of its own, so one case's damage cannot reach another.
        /// </summary>
        public readonly string Root = Directory.CreateTempSubdirectory("lw-audio").FullName;

        public Assets()
        {
            Directory.CreateDirectory(Path.Combine(Root, "audio", "sound-assets"));
            Directory.CreateDirectory(Path.Combine(Root, "sounds"));
            // Everything written in this constructor is valid; a damage row then replaces one of
            // these files.
            Write("audio/mixer.json", """
                { "groups": [ { "name": "Master", "volumeParameter": "Master_Vol" },
                              { "name": "SFX", "parent": "Master", "volumeParameter": "SFX_Vol" } ] }
                """);
            Write("audio/buses.json", """{ "audioBusInfos": [ { "name": "SFX", "audioMixerGroup": "SFX", "maxAudioSource": 4 } ] }""");
            Sounds(Entry("Good", "\"good\""), Entry("Other", "\"other\""));
            File.WriteAllBytes(Path.Combine(Root, "sounds", "good.wav"), Wav());
            File.WriteAllBytes(Path.Combine(Root, "sounds", "other.wav"), Wav());
        }

        public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);
        /// <summary>
        /// Replaces the whole file, so a row must list the good entries again as well as the bad
        /// one. With two dollar signs only double braces insert a value, and single braces are
        /// plain JSON.
        /// </summary>
        public void Sounds(params string[] entries) => Write("audio/sound-assets/Test.json", $$"""{ "assetName": "Test", "audioSoundInfos": [ {{string.Join(",", entries)}} ] }""");
        /// <summary>
        /// A file that is still held open must not fail a test whose checks have passed.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The clip argument is raw JSON: a plain name must bring its own quotes, and an object with a
    /// loadType can stand in its place.
    /// </summary>
    static string Entry(string name, string clip) => $$"""{ "busName": "SFX", "soundName": "{{name}}", "audioClip": {{clip}} }""";

    /// <summary>A 0.1 s mono 16-bit WAV at 8000 Hz; the edit may damage its bytes.</summary>
    static byte[] Wav(Action<byte[]> edit = null)
    {
        // 800 samples at 8000 a second last 0.1 s and take 1600 bytes, which makes a file of 1644
        // bytes with its 44-byte header.
        const int rate = 8000, samples = 800;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.ASCII);
        // The RIFF size leaves out the first 8 bytes of the file: 36 + 1600 = 1636.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // In order: chunk size, PCM format, one channel, sample rate, 16000 bytes a second, 2
        // bytes a sample frame, 16 bits a sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // The highest value is 799 * 40 = 31960, which still fits in a short.
        for (int i = 0; i < samples; i++) w.Write((short)(i * 40));
        var bytes = ms.ToArray();
        edit?.Invoke(bytes);
        return bytes;
    }

    /// <summary>
    /// Byte positions in the header Wav writes: the format chunk's size at 16, the word "data" at
    /// 36 and its size at 40. The samples start at 44. Changing the header layout means changing
    /// these too.
    /// </summary>
    const int FmtSize = 16, DataName = 36, DataSize = 40;

    static void Int(byte[] b, int at, int v) => BitConverter.GetBytes(v).CopyTo(b, at);

    /// <summary>
    /// Two outcomes are expected. A mixer table that cannot be used is replaced as a whole by the
    /// default one, and both sounds play. A bad entry or WAV costs only the sound it belongs to, so
    /// Good still plays. One null in a clip list refuses the whole sound, although its other clip
    /// is fine. The WAV cut to 300 bytes promises 1600 bytes of samples and holds 256.
    /// </summary>
    public static TheoryData<string, Action<Assets>, string, string[], string[]> Damage => new()
    {
        // case, damage, log fragment, sounds that still play, sounds that must not
        { "mixer table that is not JSON", a => a.Write("audio/mixer.json", "{ \"groups\": [ {"), "default mixer", new[] { "Good", "Other" }, new string[0] },
        { "mixer table without groups", a => a.Write("audio/mixer.json", "{ \"layout\": 1 }"), "default mixer", new[] { "Good", "Other" }, new string[0] },
        { "mixer table with an empty group list", a => a.Write("audio/mixer.json", "{ \"groups\": [] }"), "default mixer", new[] { "Good", "Other" }, new string[0] },
        { "mixer group without a name", a => a.Write("audio/mixer.json", "{ \"groups\": [ { \"volumeParameter\": \"Master_Vol\" } ] }"), "default mixer", new[] { "Good", "Other" }, new string[0] },
        { "mixer group under a parent that does not exist", a => a.Write("audio/mixer.json", "{ \"groups\": [ { \"name\": \"SFX\", \"parent\": \"Nope\" } ] }"), "default mixer", new[] { "Good", "Other" }, new string[0] },
        { "null bus before a good one", a => a.Write("audio/buses.json", """{ "audioBusInfos": [ null, { "name": "SFX", "audioMixerGroup": "SFX" } ] }"""), "bus 0 skipped", new[] { "Good", "Other" }, new string[0] },
        { "unknown loadType", a => a.Sounds(Entry("Good", "\"good\""), Entry("Other", """{ "name": "other", "loadType": "Stream" }""")), "unknown loadType 'Stream'", new[] { "Good" }, new[] { "Other" } },
        { "loadType out of range", a => a.Sounds(Entry("Good", "\"good\""), Entry("Other", """{ "name": "other", "loadType": 7 }""")), "unknown loadType '7'", new[] { "Good" }, new[] { "Other" } },
        { "clip without a name", a => a.Sounds(Entry("Good", "\"good\""), Entry("Other", """{ "loadType": "Streaming" }""")), "a clip without a name", new[] { "Good" }, new[] { "Other" } },
        { "null sound entry", a => a.Sounds("null", Entry("Good", "\"good\""), Entry("Other", "\"other\"")), "sound entry 0 skipped", new[] { "Good", "Other" }, new string[0] },
        { "sound entry that is a number", a => a.Sounds(Entry("Good", "\"good\""), "3", Entry("Other", "\"other\"")), "sound entry 1 skipped", new[] { "Good", "Other" }, new string[0] },
        { "sound entry with a null in its clip list", a => a.Sounds(Entry("Good", "\"good\""), """{ "busName": "SFX", "soundName": "Other", "randomizeClip": true, "audioClips": [ "other", null ] }"""), "empty place", new[] { "Good" }, new[] { "Other" } },
        { "empty WAV file", a => a.Write("sounds/other.wav", ""), "damaged", new[] { "Good" }, new[] { "Other" } },
        { "WAV whose format chunk size is negative", a => File.WriteAllBytes(Path.Combine(a.Root, "sounds", "other.wav"), Wav(b => Int(b, FmtSize, -8))), "damaged", new[] { "Good" }, new[] { "Other" } },
        { "WAV whose data chunk size lies", a => File.WriteAllBytes(Path.Combine(a.Root, "sounds", "other.wav"), Wav(b => Int(b, DataSize, 1 << 30))), "damaged", new[] { "Good" }, new[] { "Other" } },
        { "WAV whose format chunk is too short", a => File.WriteAllBytes(Path.Combine(a.Root, "sounds", "other.wav"), Wav(b => Int(b, FmtSize, 4))), "damaged", new[] { "Good" }, new[] { "Other" } },
        { "WAV with a wrong chunk name", a => File.WriteAllBytes(Path.Combine(a.Root, "sounds", "other.wav"), Wav(b => "dat?"u8.ToArray().CopyTo(b, DataName))), "damaged", new[] { "Good" }, new[] { "Other" } },
        { "truncated WAV", a => File.WriteAllBytes(Path.Combine(a.Root, "sounds", "other.wav"), Wav()[..300]), "damaged", new[] { "Good" }, new[] { "Other" } },
        { "WAV cut inside its header", a => File.WriteAllBytes(Path.Combine(a.Root, "sounds", "other.wav"), Wav()[..22]), "damaged", new[] { "Good" }, new[] { "Other" } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedAudioDataIsLoggedAndEveryWholeSoundStillPlays(string @case, Action<Assets> damage, string logged, string[] playing, string[] silent)
    {
        // Declared before the fixture so that it is disposed after it: the world is gone before
        // the folder is deleted.
        using var assets = new Assets();
        damage(assets);
        using var f = new AudioFixture();

        // The fixture must already exist here, because its constructor starts the log capture.
        // Only its world and log are used; Build is not called, since the data comes from disk.
        var data = AudioData.Load(assets.Root);
        GameAudio.Create(f.World, data);
        f.Frames(1);

        Assert.True(f.LogLines.Any(l => l.Contains(logged)), $"{@case}: nothing logged about '{logged}'");
        foreach (var name in playing)
            Assert.True(AudioLightweightManager.Play(new AudioSoundIdentify("Test", name)) != null, $"{@case}: {name} does not play");
        // A sound that was refused gives null when played, not an exception.
        foreach (var name in silent)
            Assert.Null(AudioLightweightManager.Play(new AudioSoundIdentify("Test", name)));
        // the game's volumes still reach a group
        Assert.True(data.Mixer.SetFloat(AudioManager.EffectsVolume, -6f));
        // Runs the world on with the sounds started above, so an exception that only shows while
        // ticking fails the case too.
        f.Frames(2);
    }

    [Fact]
    public void AWholeWavGivesItsLengthAndAShortPadByteAtTheEndIsAccepted()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("lw-wav").FullName, "odd.wav");
        // an odd-sized data chunk at the end, written without its pad byte
        var bytes = Wav(b => Int(b, DataSize, 1599))[..^1];
        // One byte was cut off, so the RIFF size is set again to match the file: 1643 - 8 = 1635.
        // Only the missing pad byte is then unusual.
        Int(bytes, 4, bytes.Length - 8);
        File.WriteAllBytes(path, bytes);
        Assert.True(SoundFileInfo.TryReadLength(path, out var seconds, out var problem), problem);
        // 1599 bytes at 16000 a second are about 0.0999 s. Four decimals are enough to tell that
        // from the 0.1 s of the full 1600 bytes.
        Assert.Equal(1599f / 16000f, seconds, 4);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
