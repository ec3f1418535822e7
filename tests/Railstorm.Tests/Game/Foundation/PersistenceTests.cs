/*
 * Covers what is kept between sessions: preferences with their defaults, the JSON array helper,
 * and files saved below the host's data folder. Every test that touches storage creates its own
 * host first, and the file test points it at a unique temporary folder that it deletes at the end.
 * Saving reports failure through its return value, whereas loading from a refused path throws.
 */
using Railstorm.Engine;
using Railstorm.Game;

namespace Railstorm.Tests.Game.Foundation;

public sealed class PersistenceTests
{
    public sealed class Record
    {
        public int v;
    }

    // Two members under one JSON name: the serialiser refuses the type.
    public sealed class Clashing
    {
        public int v;

        [System.Text.Json.Serialization.JsonPropertyName("v")]
        public int w;
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var host = new HeadlessHost();
        Assert.Equal((0, 0, 0), (PlayerPrefsManager.Level, PlayerPrefsManager.Chapter, PlayerPrefsManager.Money));
        Assert.Equal((0, 0, 0), (PlayerPrefsManager.PlayerHPLevel, PlayerPrefsManager.PlayerAttackLevel, PlayerPrefsManager.PlayerSpeedLevel));
        // The first slot starts with catalogue position 3 and the second starts empty, since a
        // negative position means no weapon.
        Assert.Equal((3, -1), (PlayerPrefsManager.CurrentPlayerWeapon0, PlayerPrefsManager.CurrentPlayerWeapon1));
        Assert.Equal((3, -1), (PlayerPrefsManager.CurrentPlayerWeaponCache0, PlayerPrefsManager.CurrentPlayerWeaponCache1));
        Assert.True(PlayerPrefsManager.Sound);
        Assert.True(PlayerPrefsManager.Vibration);
        Assert.False(PlayerPrefsManager.TutSwitchWeaponComplete);
        Assert.Equal(9399, PlayerPrefsManager.PlayerRanking);
    }

    [Fact]
    public void Booleans_are_stored_as_one_and_zero_and_only_one_reads_true()
    {
        using var host = new HeadlessHost();
        PlayerPrefsManager.Sound = false;
        // The default of -5 tells a stored 0 apart from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("sound", -5));
        PlayerPrefs.SetInt("sound", 2);
        Assert.False(PlayerPrefsManager.Sound);
        PlayerPrefsManager.Sound = true;
        Assert.Equal(1, PlayerPrefs.GetInt("sound"));
    }

    [Fact]
    public void Json_arrays_travel_in_an_items_wrapper()
    {
        var text = SimpleSave.SimpleSaveJsonHelper.ToJsonArray(new[] { new Record { v = 1 }, new Record { v = 2 } });
        Assert.Equal("{\"Items\":[{\"v\":1},{\"v\":2}]}", text);
        // Reading takes a bare array, while writing puts out the wrapper, so the output of one is
        // not the input shown for the other.
        var back = SimpleSave.SimpleSaveJsonHelper.FromJsonArray<Record>("[{\"v\":1},{\"v\":2}]");
        Assert.Equal(new[] { 1, 2 }, back!.Select(r => r.v));
    }

    [Fact]
    public void Saves_round_trip_inside_the_data_folder_and_names_that_leave_it_are_refused()
    {
        // A new folder name for each run keeps leftovers and parallel runs from affecting the
        // existence checks.
        string dir = Path.Combine(Path.GetTempPath(), "railstorm-save-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dataPath: dir);
        try
        {
            // A missing file is an ordinary case: loading gives null without creating the folder,
            // and deleting counts as success.
            Assert.Null(SimpleSave.SimpleSave.LoadData<Record>("missing.json", "saves"));
            Assert.False(Directory.Exists(Path.Combine(dir, "saves")));
            Assert.True(SimpleSave.SimpleSave.DeleteData<Record>("missing.json", "saves"));

            Assert.True(SimpleSave.SimpleSave.SaveData(new Record { v = 5 }, "r.json", "saves"));
            Assert.Equal(5, SimpleSave.SimpleSave.LoadData<Record>("r.json", "saves")!.v);
            Assert.True(SimpleSave.SimpleSave.DeleteData<Record>("r.json", "saves"));
            Assert.False(File.Exists(Path.Combine(dir, "saves", "r.json")));

            // The cases are a file name that climbs out, a folder that climbs out, a rooted file,
            // a rooted folder and an empty name. Each must be refused for saving and loading
            // alike.
            foreach (var (file, folder) in new[] { ("../../escape.json", "saves"), ("x.json", "../.."), ("/etc/passwd", "saves"), ("x.json", "/tmp"), ("", "saves") })
            {
                Assert.False(SimpleSave.SimpleSave.SaveData(new Record(), file, folder));
                Assert.Throws<ArgumentException>(() => SimpleSave.SimpleSave.LoadData<Record>(file, folder));
            }
            // Two steps up from the saves folder is the parent of the data folder, so that is
            // where a stray file would appear.
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dir)!, "escape.json")));

            // A type that cannot be serialised gives false instead of an exception, and no partial
            // file stays behind.
            Assert.False(SimpleSave.SimpleSave.SaveData(new Clashing(), "c.json", "saves"));
            Assert.False(File.Exists(Path.Combine(dir, "saves", "c.json")));
        }
        finally
        {
            // The folder exists only once a save has created it, so an early failure must not make
            // the cleanup throw as well.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
