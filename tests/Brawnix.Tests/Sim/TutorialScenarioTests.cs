using System.Text.Json;
using Brawnix.Platform;
using Brawnix.Scenarios;

namespace Brawnix.Tests.Sim;

/// <summary>The tutorial from its first page to its reward, once played by the computer and once by a
/// newcomer who falls in, each on a fresh data directory: both end, pay 500 once, log the completion once,
/// lead through the loading screen, and a second start on the same directory goes to the menu.</summary>
[Collection("Engine")]
public class TutorialScenarioTests
{
    [Fact]
    public void Both_first_starts_reach_the_reward_once_and_a_second_start_reaches_the_menu()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brawnix-tutorial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var cl = CommandLine.Parse(["sim", "--scenario", "tutorial", "--seed", "1", "--data-dir", dir], out var error)
                     ?? throw new InvalidOperationException(error);
            var output = new StringWriter();
            Assert.Equal(0, SimRunner.Run(new TutorialScenario(), cl, d => Prefs.Store = new SqliteKeyValueStore(d), output));
            using var doc = JsonDocument.Parse(output.ToString());
            var f = doc.RootElement;
            Assert.Equal(0, f.GetProperty("exceptions").GetInt32());
            foreach (var round in new[] { "played", "fell" })
            {
                var r = f.GetProperty(round);
                Assert.True(r.GetProperty("completed").GetBoolean(), round);
                Assert.Equal(500, r.GetProperty("coinsPaid").GetInt32());
                Assert.True(r.GetProperty("secondsToBattle").GetDouble() >= 5, round);
                Assert.Equal(1, r.GetProperty("endBattleCalls").GetInt32());
                Assert.Equal(1, r.GetProperty("tutorialCompletedEvents").GetInt32());
                Assert.Equal("Loader", r.GetProperty("continueTo").GetString());
                Assert.Equal("Gameplay", r.GetProperty("secondStartTo").GetString());
            }
            Assert.False(f.GetProperty("fell").GetProperty("won").GetBoolean());
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
