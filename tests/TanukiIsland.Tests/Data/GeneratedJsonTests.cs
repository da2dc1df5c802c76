/*
 * Compares JSON written through source-generated metadata with what the reflection serializer
 * makes of the same values. Reflected copies the options of JsonHelper.Pretty and swaps the type
 * resolver, so that a difference points to the metadata and not to the settings. Sample supplies a
 * save record full of awkward values. The other tests do the same for the game tables, the notices
 * file and the rating record, and one checks that an unlisted type is refused.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

/// <summary>
/// The files and texts written through generated metadata are byte for byte what the reflection
/// reader and writer made of the same values, and read back to the same values.
/// </summary>
[Collection("Game")]
public class GeneratedJsonTests
{
    /// <summary>The save record's options as they were with reflection behind the generated metadata, and with reflection alone.</summary>
    private static JsonSerializerOptions Reflected(bool indented, bool generatedFirst) => new(JsonHelper.Pretty)
    {
        WriteIndented = indented,
        TypeInfoResolver = generatedFirst
            ? JsonTypeInfoResolver.Combine(GameJsonContext.Default, new DefaultJsonTypeInfoResolver())
            : new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Picks values where two writers are most likely to differ: Japanese text, quotes, HTML
    /// characters, a line separator, NaN, very small and very large floats, a negative id and
    /// integers at their limits.
    /// </summary>
    private static StorageAll Sample()
    {
        // A fixed time keeps the record the same from run to run.
        var s = StorageAll.CreateNew(new DateTime(2026, 12, 22, 9, 30, 0));
        s.saveDateTime += " たぬき \"<&>'+\u2028";
        s.coin = Const.COIN_MAX;
        s.acornEnergy = 57;
        s.allHealingTime = 1799.25f;
        s.goldLeafTime = 3600f;
        s.baloonNaturalReuseTime = float.NaN;        // written as 0.0
        s.baloonButtonReuseTime = 1e-7f;
        s.spawnPopLevelGaugeVolume = 123456789f;
        s.stump2ItemId = -1;
        s.animalWrap!.animals[4].isMeet = 1;
        s.animalWrap.animals[4].meetCount = int.MaxValue;
        s.animalWrap.animals[19].level = Const.ANIMAL_LEVEL_MAX;
        return s;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_save_record_is_written_exactly_as_before_and_reads_back_to_the_same_bytes(bool indented, bool generatedFirst)
    {
        var record = Sample();
        var before = JsonSerializer.SerializeToUtf8Bytes(record, Reflected(indented, generatedFirst));
        var now = JsonHelper.ToJsonUtf8(record, indented);
        // The text is compared first because a failure then shows readable JSON; the byte
        // comparison after it is the strict one.
        Assert.Equal(Encoding.UTF8.GetString(before), Encoding.UTF8.GetString(now));
        Assert.Equal(before, now);
        Assert.Equal(Encoding.UTF8.GetString(now), JsonHelper.ToJson(record, indented));

        var back = JsonHelper.FromRecordJson(now)!;
        // Writing the record that was read back must give the same bytes, which covers the whole
        // record without comparing it field by field.
        Assert.Equal(now, JsonHelper.ToJsonUtf8(back, indented));
        // The NaN from Sample went out as 0.0, so it comes back as zero and not as NaN.
        Assert.Equal(0f, back.baloonNaturalReuseTime);
    }

    [Fact]
    public void The_tables_read_and_write_as_before()
    {
        // Resets the static tables before the test and again when disposed, so tables loaded by
        // another test cannot slip in.
        using var w = new DataWorld();
        CommonData.LoadTables(null, null, null);
        var options = Reflected(false, generatedFirst: false);
        Assert.Equal(JsonSerializer.Serialize(CommonData.animals, options), JsonHelper.ToJson(CommonData.animals, false));
        Assert.Equal(JsonSerializer.Serialize(CommonData.items, options), JsonHelper.ToJson(CommonData.items, false));
        Assert.Equal(JsonSerializer.Serialize(CommonData.island, options), JsonHelper.ToJson(CommonData.island, false));
    }

    [Fact]
    public void A_type_the_generated_metadata_does_not_list_is_refused_rather_than_reflected()
    {
        // A trimmed or native build has no reflection to fall back on; neither does a test run.
        Assert.Throws<NotSupportedException>(() => JsonHelper.ToJson(new Uri("https://example.org/"), false));
    }

    [Fact]
    public void The_notices_file_is_written_as_before_and_read_back()
    {
        // Declared outside the try, so its folder is deleted only after the finally block has
        // opened the notice centre with null.
        using var w = new DataWorld();
        try
        {
            LocalNoticeCenter.Open(w.Folder);
            LocalNoticeCenter.RegisterChannel("ch", "たぬきの島", "説明 <b>&</b> 'quoted' \"too\" +1", importanceHigh: true, showBadge: false);
            LocalNoticeCenter.Schedule("ch", "どんぐり満タン", "島へ戻ろう！\nline two \u2028", 1, 3600, new DateTime(2026, 12, 22, 9, 30, 0));
            var bytes = File.ReadAllBytes(w.PathOf(LocalNoticeCenter.FileName));

            // Built from the centre's live state, so both writers get the same values and only the
            // way of writing can differ.
            var form = new NoticesFile { channels = LocalNoticeCenter.RegisteredChannels.Values.ToList(), notices = LocalNoticeCenter.All.ToList() };
            // The encoder lets Japanese through as it is but still escapes HTML-sensitive
            // characters such as < and &, which the description contains for that reason.
            var reflected = JsonSerializer.Serialize(form, new JsonSerializerOptions
            {
                Encoder = JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
                TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
            });
            Assert.Equal(reflected, Encoding.UTF8.GetString(bytes));
            Assert.Contains("どんぐり満タン", reflected); // Japanese stays readable

            // Opening the folder again makes the centre read its file, so the checks below see
            // parsed values. The due time is the given time plus the delay: 09:30 plus 3600
            // seconds is 10:30.
            LocalNoticeCenter.Open(w.Folder);
            var n = Assert.Single(LocalNoticeCenter.All);
            Assert.Equal(("どんぐり満タン", "2026-12-22T10:30:00.000", 3600), (n.title, n.due, n.delay));
            Assert.Equal("説明 <b>&</b> 'quoted' \"too\" +1", LocalNoticeCenter.RegisteredChannels["ch"].description);
        }
        finally { LocalNoticeCenter.Open(null); }
    }

    /// <summary>
    /// The case of 0 stars shows that a default value is still written and not left out.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_rating_record_has_the_bytes_of_the_name_value_form(int stars)
    {
        const string shown = "2026-12-22T09:30:00";
        // The dictionary is written in the order its keys were added, so ReviewRecord must put
        // shown before stars. For 4 stars both give {"shown":"2026-12-22T09:30:00","stars":4}.
        var before = JsonSerializer.Serialize(new Dictionary<string, object> { ["shown"] = shown, ["stars"] = stars },
            new JsonSerializerOptions { TypeInfoResolver = new DefaultJsonTypeInfoResolver() });
        Assert.Equal(before, JsonSerializer.Serialize(new ReviewRecord { shown = shown, stars = stars }, ReviewJson.Default.ReviewRecord));
    }
}
