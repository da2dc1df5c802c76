/*
 * Ties three things together: the rows of TuningTable, the Tuning value that stores one number per
 * row, and the GameManager properties that expose those numbers. Reflection matches each row to
 * its property by name, and smaller tests cover the values before start-up and the rounding of
 * each kind. The last test runs a whole scripted game and compares the tuning part of its state
 * dump as text, so names, order and number format are all fixed there.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using TanukiIsland.Game;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

/// <summary>The table of tuned values, the value that holds them and the game manager's properties over it.</summary>
[Collection("Game")]
public class TuningTableTests
{
    [Fact]
    public void Every_row_has_its_own_key_and_name_a_positive_default_and_a_game_manager_property_of_its_kind()
    {
        Assert.Equal(TuningTable.Count, TuningTable.All.Count);
        Assert.Equal(TuningTable.All.Count, TuningTable.All.Select(e => e.Key).Distinct().Count());
        Assert.Equal(TuningTable.All.Count, TuningTable.All.Select(e => e.Name).Distinct().Count());
        // A row's Index must equal its position in the list, so a row inserted in the middle
        // shifts the indexes after it.
        Assert.Equal(Enumerable.Range(0, TuningTable.Count), TuningTable.All.Select(e => e.Index));
        Assert.Equal(RemoteConfigKeys.Tables.Concat(TuningTable.All.Select(e => e.Key)), RemoteConfigKeys.All);
        var gm = new GameManager();
        foreach (var e in TuningTable.All)
        {
            Assert.True(e.Default > 0, e.Key);
            Assert.Same(e, TuningTable.Find(e.Key));
            var p = typeof(GameManager).GetProperty(e.Name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(p != null, $"the game manager has no property {e.Name}");
            Assert.Equal(e.Kind == TuningKind.Count ? typeof(int) : typeof(float), p!.PropertyType);
            // The property reads and writes the tuning value's slot, and no other.
            var before = gm.tuning;
            // The cast to object keeps the int boxed as an int. Without it the conditional would
            // turn 77 into a float, and SetValue would throw on an int property.
            p.SetValue(gm, e.Kind == TuningKind.Count ? (object)77 : 77.5f);
            Assert.Equal(e.Kind == TuningKind.Count ? 77d : 77.5d, gm.tuning[e]);
            Assert.All(TuningTable.All.Where(o => o != e), o => Assert.Equal(before[o], gm.tuning[o]));
            // Puts the earlier values back, so each row is tested from the same start.
            gm.tuning = before;
        }
        Assert.Null(TuningTable.Find("ISLAND_JSON"));
    }

    [Fact]
    public void Before_start_up_every_tuned_property_reads_0_but_the_interstitial_spacing_which_reads_100()
    {
        var gm = new GameManager();
        Assert.Equal(100f, gm.interstitialRedrawInterval);
        // Skip(1) relies on the interstitial spacing being the first row of the table.
        Assert.All(TuningTable.All.Skip(1), e => Assert.Equal(0d, gm.tuning[e]));
        Assert.Equal((0, 0f, 0f), (gm.acornOneEnergyRecoverTime, gm.feverTime, gm.acornNaturalDecreaseLevel5));
    }

    [Theory]
    [InlineData(TuningKind.Whole, 123456789d, 123456792d)]  // held as a float
    [InlineData(TuningKind.Count, 2147483647d, 2147483647d)] // a count keeps all 32 bits
    [InlineData(TuningKind.Decimal, 0.1d, (double)0.1f)]
    public void A_value_is_kept_in_the_form_its_row_holds(TuningKind kind, double given, double held)
    {
        // Floats near 123456789 are 8 apart, so the nearest is 123456792. A count held as a float
        // would turn 2147483647 into 2147483648.
        var e = TuningTable.All.First(r => r.Kind == kind);
        Assert.Equal(held, new Tuning().With(e, given)[e]);
    }

    [Fact]
    public void The_state_dump_names_orders_and_writes_the_tuned_values_as_it_always_has()
    {
        // Each remote line tests a conversion. 4294967301 is 2^32 + 5 and comes out as 5, its low
        // 32 bits; 123456789 is held as a float and printed in its shortest form, 123456790; the
        // quoted "1e-7" is read as a number; and a golden time of 0 is not taken, leaving 60.
        var script = """
            remote FEVER_TIME 33
            remote ACORN_ONE_ENERGY_RECOVER_TIME 4294967301
            remote BALOON_NATURAL_REUSE_TIME 123456789
            remote ACORN_NATURAL_DECREASE_LEVEL_2 "1e-7"
            remote GOLDEN_TIME 0
            pref-set OpInit
            pref-set InitStart
            until state == "TITLE" 15
            dump
            """;
        var dir = GameScenarioKit.NewDataDir();
        try
        {
            var (code, output) = GameScenarioKit.Run(script, dir);
            Assert.True(code == 0, output);
            Assert.Equal(
                "\"tuning\":{\"interstitialRedrawInterval\":180,\"balloonAppearAnimalMeetCount\":30,\"balloonNaturalReuseTime\":123456790,"
                + "\"balloonRewardButtonReuseTime\":1800,\"feverTime\":33,\"goldLeafReuseTime\":3600,\"goldenTime\":60,"
                + "\"acornOneEnergyRecoverTime\":5,\"acornRewardButtonReuseTime\":1800,\"acornNaturalDecreaseLevel1\":0.008,"
                + "\"acornNaturalDecreaseLevel2\":1E-07,\"acornNaturalDecreaseLevel3\":0.0125,\"acornNaturalDecreaseLevel4\":0.016,"
                + "\"acornNaturalDecreaseLevel5\":0.02}",
                Regex.Match(output, "\"tuning\":\\{[^}]*\\}").Value);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
