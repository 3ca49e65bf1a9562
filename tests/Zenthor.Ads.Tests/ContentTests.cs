/*
 * Checks how house ad content is loaded from a folder. Both tests go through HouseAdContent.Load:
 * one on the repository's own assets/ads, found through RepoRoot, the other on a temporary folder
 * it fills with one broken file. A refusal must name the fault precisely enough to find it.
 */
using Zenthor.Testing;

namespace Zenthor.Ads.Tests;

public class ContentTests
{
    private static string RepoAds() => Path.Combine(RepoRoot.Find(), "assets", "ads");

    [Fact]
    public void The_games_house_ads_load_with_every_kind_served()
    {
        var content = HouseAdContent.Load(RepoAds());
        foreach (var kind in new[] { AdKind.Interstitial, AdKind.Video, AdKind.RewardedVideo, AdKind.Banner })
        {
            Assert.Contains(content.Creatives, c => c.Kind == kind);
        }

        // Exact values, so changing the reward, the cap or the key in assets/ads fails here until
        // both agree.
        Assert.Equal(500, content.Settings.RewardAmount);
        Assert.Equal(180, content.Settings.FrequencyCapSeconds);
        Assert.Equal("Level{n}", content.Settings.FullScreenAfterSavedKey);
    }

    /// <summary>
    /// Each row breaks one file and leaves the other null; the last argument is a fragment the
    /// message must contain, not the whole message.
    /// </summary>
    [Theory]
    [InlineData("{ \"fill_rate\": 1.5 }", null, "network.json: field \"fill_rate\": 1.5 is outside 0..1")]
    [InlineData("{ \"load_second\": 1 }", null, "network.json: field \"load_second\" is not a setting")]
    [InlineData(null, "{ \"ads\": [ { \"id\": \"a\", \"kind\": \"poster\", \"headline\": \"x\" } ] }", "ads[0] field \"kind\": \"poster\" is not a kind")]
    [InlineData(null, "{ \"ads\": [ { \"id\": \"a\", \"kind\": \"video\" } ] }", "ads[0] needs \"id\", \"kind\" and \"headline\"")]
    [InlineData(null, "{ \"ads\": [ { \"id\": \"a\", \"kind\": \"video\", \"headline\": \"x\", \"accent\": \"gold\" } ] }", "ads[0] field \"accent\": \"gold\" is not a colour")]
    [InlineData(null, "{ \"ads\": [ { \"id\": \"a\", \"kind\": \"video\", \"headline\": \"x\" }, { \"id\": \"a\", \"kind\": \"banner\", \"headline\": \"y\" } ] }", "ads[1] field \"id\": \"a\" is used twice")]
    [InlineData(null, "{ \"ads\": [ ", "creatives.json: not valid JSON")]
    [InlineData("{ \"full_screen_after_saved_key\": \"L{n}{n}\" }", null, "field \"full_screen_after_saved_key\": \"L{n}{n}\" must be a saved-state key")]
    public void A_broken_file_is_refused_with_its_file_entry_and_field_named(string? network, string? creatives, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("zenthor-ads-").FullName;
        try
        {
            // A null argument is replaced by acceptable content, so the only fault Load can meet
            // is the one the row names.
            File.WriteAllText(Path.Combine(folder, HouseAdContent.SettingsFile), network ?? "// defaults\n{ }");
            File.WriteAllText(Path.Combine(folder, HouseAdContent.CreativesFile), creatives ?? "{ \"ads\": [] }");
            var e = Assert.Throws<HouseAdContentException>(() => HouseAdContent.Load(folder));
            Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
