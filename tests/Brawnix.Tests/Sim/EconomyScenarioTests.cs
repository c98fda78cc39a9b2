using System.Text.Json;
using Brawnix.Platform;
using Brawnix.Scenarios;

namespace Brawnix.Tests.Sim;

/// <summary>Two days of the economy on the real screens, the sponsor break, the offline store and a store
/// file of its own: every coin the balance gained or lost is one the scenario's ledger expected, the
/// file holds what was earned less what was spent, and every video site was both watched and closed
/// early without a closed-early video paying.</summary>
[Collection("Engine")]
public class EconomyScenarioTests
{
    [Fact]
    public void Two_days_of_buying_watching_and_playing_add_up_and_pay_only_what_was_earned()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brawnix-economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var cl = CommandLine.Parse(["sim", "--scenario", "economy", "--seed", "2", "--data-dir", dir], out var error)
                     ?? throw new InvalidOperationException(error);
            var output = new StringWriter();
            Assert.Equal(0, SimRunner.Run(new EconomyScenario(days: 2, levelsPerDay: 2), cl, d => Prefs.Store = new SqliteKeyValueStore(d), output));
            using var doc = JsonDocument.Parse(output.ToString());
            var f = doc.RootElement;
            int Int(string k) => f.GetProperty(k).GetInt32();
            long Long(string k) => f.GetProperty(k).GetInt64();
            bool Flag(string k) => f.GetProperty(k).GetBoolean();

            Assert.Equal(0, Int("exceptions"));
            Assert.Equal(2, Int("days"));
            Assert.Equal(4, Int("levels"));
            Assert.True(Flag("balanceFromReopenedStore"));
            Assert.Equal(Long("startBalance") + Long("coinsEarned") - Long("coinsSpent"), Long("balance"));
            Assert.True(Flag("balanceOk"));
            Assert.True(Int("unexplainedCoinChanges") == 0, f.GetProperty("unexplained").GetRawText());
            Assert.True(Long("coinsSpent") > 0 && Long("resultCoins") > 0);
            // two coin packs and ad removal bought; cancels and stray reports refused, none granted
            Assert.Equal(3, Int("purchasesGranted"));
            Assert.True(Int("purchasesRefused") >= 6);
            Assert.Equal(0, Int("wrongProductGrants"));
            Assert.Equal(Int("purchasesGranted"), Int("storeGranted"));
            var sites = f.GetProperty("videosBySite");
            foreach (var site in EconomyScenario.Sites)
            {
                var s = sites.GetProperty(site);
                Assert.True(s.GetProperty("completed").GetInt32() >= 1 && s.GetProperty("abandoned").GetInt32() >= 1, $"{site}: {s.GetRawText()}");
            }
            Assert.Equal(0, Int("rewardsWhileAbandoned"));
            Assert.Equal(0, Int("doublePaidMultipliers"));
            Assert.True(Int("weaponsBought") > 0 && Int("upgradesBought") > 0 && Int("outfitsBought") > 0 && Int("powerUpsBought") > 0);
            Assert.True(Int("resultShopVisits") >= 1);
            Assert.True(Int("refusedShortOfCoins") >= 1 && Int("refusedAlreadyOwned") >= 1);
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
