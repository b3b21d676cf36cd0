using Curbside.Engine.Hosting;
using Curbside.Engine.UI;
using Curbside.Game.Menus;
using Curbside.Harness;

namespace Curbside.Game.Tests;

/// <summary>A disk that fills up while the game runs: play goes on, the player is told once, and nothing is lost once space returns.</summary>
public class FullDiskTests
{
    static string? Strip(GameHost h) => h.FindHidden("Save Trouble") is { ActiveSelf: true } o
        ? o.Transform.Children[0].Owner.GetComponent<Text>()!.Value : null;

    /// <summary>Frames with time between them for the store's worker, until the condition holds.</summary>
    static bool Until(GameHost h, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            h.Frame();
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public void Buying_on_a_full_disk_works_says_so_once_and_everything_is_saved_when_space_returns()
    {
        using var disk = new FaultyDisk();
        var data = Path.Combine(Path.GetTempPath(), "curbside-full-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new GameHost(data, diskHook: disk.Wrap))
            {
                MainUtility.Seed(h.Prefs, 2600);
                h.Load("Garage Car");
                MissionTests.NoFill(h);
                Assert.True(Until(h, () => h.Prefs.SaveCount > 0 && !h.Prefs.Writing));
                Assert.Null(Strip(h));

                disk.State = FaultyDisk.Condition.Full;
                h.Click("Level 1");
                h.Click("Next Vehicle");
                h.Click("Buy Button");
                Assert.Equal(100, h.Prefs.GetInt("Coins"));
                Assert.True(Until(h, () => h.Prefs.SaveFailing));
                h.Frame();
                Assert.Equal(SaveTrouble.DiskFullText, Strip(h));
                // Said once: the retries every second do not bring it back once it has gone.
                h.Seconds(9);
                int refused = disk.Refused;
                Assert.True(Until(h, () => disk.Refused > refused + 2));
                Assert.Null(Strip(h));
                // The game plays on: the garage still answers, and into a level and back.
                h.Click("Drive Button");
                Assert.True(h.RunUntil(() => h.ActiveScene == "MainLevel" && h.FindWithTag("Player") != null, 10));
                Assert.Null(Strip(h));

                disk.State = FaultyDisk.Condition.Working;
                Assert.True(Until(h, () => !h.Prefs.SaveFailing));
                h.Frame();
                Assert.Equal(SaveTrouble.SavedAgainText, Strip(h));
            }
            using var again = new GameHost(data);
            Assert.Equal((100, 3), (again.Prefs.GetInt("Coins"), again.Prefs.GetInt("Car1")));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}
