using Linewright.Runtime.Storage;

namespace Linewright.Runtime.Tests;

public class PreferenceStoreTests
{
    static string TempFile() => Path.Combine(Directory.CreateTempSubdirectory("lw-prefs").FullName, "progress.db");

    [Fact]
    public void Values_survive_a_reopen_and_are_read_with_their_own_type()
    {
        var file = TempFile();
        using (var s = new PreferenceStore(file))
        {
            s.SetInt("coins", 30);
            s.SetFloat("vol", 0.5f);
            s.SetString("name", "Ana");
            s.SetInt("coins", 45);
        }
        using var again = new PreferenceStore(file);
        Assert.Equal(45, again.GetInt("coins"));
        Assert.Equal(0.5f, again.GetFloat("vol"));
        Assert.Equal("Ana", again.GetString("name"));
        Assert.Equal(7, again.GetInt("name", 7)); // written as a string
        Assert.False(again.HasKey("absent"));
        Assert.Equal(3, again.GetInt("absent", 3));
        again.DeleteKey("coins");
        Assert.False(again.HasKey("coins"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("SQLite format 3\0 but then nothing sensible at all, just text that is long enough to look like a page")]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_is_used(string content)
    {
        using var tw = new TestWorld();
        var file = TempFile();
        File.WriteAllText(file, content);
        using var s = new PreferenceStore(file);
        Assert.True(s.IsPersistent);
        Assert.NotNull(s.QuarantinedFile);
        Assert.Equal(content, File.ReadAllText(s.QuarantinedFile));
        s.SetInt("k", 1);
        Assert.Contains(tw.LogLines, l => l.Contains("cannot be read"));
        s.Dispose();
        using var again = new PreferenceStore(file);
        Assert.Equal(1, again.GetInt("k"));
    }

    [Fact]
    public void Keys_with_quotes_are_data_not_sql()
    {
        var file = TempFile();
        using (var s = new PreferenceStore(file)) s.SetString("a'); DROP TABLE prefs; --", "x");
        using var again = new PreferenceStore(file);
        Assert.Equal("x", again.GetString("a'); DROP TABLE prefs; --"));
    }

    [Fact]
    public void The_data_folder_follows_the_command_line_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/a"), DataFolder.Resolve("/tmp/a"));
        var old = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/b");
            Assert.Equal(Path.GetFullPath("/tmp/b"), DataFolder.Resolve(null));
        }
        finally { Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, old); }
    }
}
