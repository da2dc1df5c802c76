/*
 * Checks how GameSettings.Load lays a JSON settings file over its defaults. One test goes from no
 * file to a partly filled one; the other passes malformed text by an explicit path and demands one
 * log line that names the fault but no value. Each test owns a DataWorld, whose folder holds the
 * file and whose LogLines show what was reported.
 */
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

[Collection("Game")]
public class SettingsTests
{
    [Fact]
    public void Missing_keys_take_their_defaults()
    {
        using var w = new DataWorld();
        var s = GameSettings.Load(w.Folder); // no file at all: silent
        Assert.Equal(("", 0, "", "mikaduk", "zubevomi", false), (s.RemoteConfigUrl, s.InternetCheckUrls.Count, s.AnalyticsUrl, s.SavePassword, s.SaveSalt, s.AdsFail));
        Assert.Equal(8, s.AdUnitIds.Count);
        Assert.StartsWith("https://", s.MakerUrl);
        Assert.Empty(w.LogLines);

        // The comma after the last member is part of the input: the load below must accept it and
        // still log nothing.
        File.WriteAllText(w.PathOf("settings.json"), """
            { "remoteConfigUrl": "http://127.0.0.1:1/config.json", "internetCheckUrls": ["http://a/", "http://b/"],
              "adUnitIds": { "bannerJa": "unit-1" }, "adsFail": true, "savePassword": "pw", }
            """);
        s = GameSettings.Load(w.Folder);
        Assert.Equal("http://127.0.0.1:1/config.json", s.RemoteConfigUrl);
        Assert.Equal(new[] { "http://a/", "http://b/" }, s.InternetCheckUrls);
        Assert.Equal("unit-1", s.AdUnitIds["bannerJa"]);
        // Still 8 with one id in the file, so its entries are laid over the defaults key by key.
        Assert.Equal(8, s.AdUnitIds.Count);
        Assert.True(s.AdsFail);
        Assert.Equal(("pw", "zubevomi"), (s.SavePassword, s.SaveSalt));
        Assert.Equal(s.MakerUrl + "?utm_source=app&utm_campaign=bnr&utm_medium=tanukiisland", s.MakerAppUrl());
        Assert.Empty(w.LogLines);
    }

    [Theory]
    [InlineData("{ \"savePassword\": \"hunter22\", ", "not valid JSON")]
    [InlineData("[\"hunter22\"]", "not a JSON object")]
    [InlineData("{ \"savePassword\": 5, \"saveSalt\": \"\", \"internetCheckUrls\": \"hunter22\", \"adsFail\": \"yes\" }", "savePassword, saveSalt, adsFail, internetCheckUrls")]
    public void A_malformed_file_or_key_gives_defaults_with_one_line_that_shows_no_value(string text, string expected)
    {
        using var w = new DataWorld();
        var file = w.PathOf("mine.json");
        File.WriteAllText(file, text);
        var s = GameSettings.Load(w.Folder, file);
        Assert.Equal(("mikaduk", "zubevomi", false, 0), (s.SavePassword, s.SaveSalt, s.AdsFail, s.InternetCheckUrls.Count));
        // Single also rejects a line per bad key: the last row expects four keys in one line, in
        // the loader's order, not the file's.
        var line = Assert.Single(w.LogLines);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("hunter22", line);
        Assert.DoesNotContain("mikaduk", s.ToString());
    }
}
