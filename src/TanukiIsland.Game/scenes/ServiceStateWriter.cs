/*
 * Writes the services' part of the runner's JSON state: adverts, sleep and background, notices,
 * analytics, vibration and the rating prompt. A caller hands in a writer standing inside an
 * already open object, because each section is added as a named property. Each section is written
 * only if the StateFields filter wants its name. Values are read at the moment of the call from
 * the game manager, static classes and the current scene, and a missing source gives a default
 * instead of an exception.
 */
using System.Text.Json;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Scenes;

/// <summary>The runner's state: the services.</summary>
internal static class ServiceStateWriter
{
    /// <summary>The services' fields: adverts, the advert pause flag, notices, analytics, vibration, the review and the background.</summary>
    internal static void Write(Utf8JsonWriter w, StateFields f)
    {
        var gm = GameManager.instance;
        // Null when there is no game manager or it has no adverts; the sections below cope with
        // both cases.
        var ad = gm?.adMob;
        if (f.Wants("ads"))
        {
            w.WriteStartObject("ads");
            // Without adverts the section is still written, as an empty object, so a reader has to
            // allow for its keys being absent.
            if (ad != null)
            {
                // The casts give null when the network or its presenter is of another type; the
                // banners then read false, "showing" is null and the seconds left are 0.
                var overlay = (ad.Network as HouseAdNetwork)?.Presenter as AdOverlay;
                w.WriteBoolean("initialized", ad.Initialized);
                w.WriteString("unitSet", ad.JapaneseUnits ? "Japanese" : "Other");
                w.WriteBoolean("rewardCompleteFg", ad.RewardCompleteFg);
                w.WriteBoolean("rewardCloseFg", ad.RewardCloseFg);
                w.WriteBoolean("isInterstitialFinish", ad.isInterstitialFinish);
                w.WriteNumber("interstitialAdsLoadFaildCount", ad.InterstitialAdsLoadFaildCount);
                w.WriteNumber("rewardAdsLoadFaildCount", ad.RewardAdsLoadFaildCount);
                w.WriteBoolean("interstitialReloadPermit", AdsReloadSec.interstitialReloadPermit);
                w.WriteBoolean("rewardReloadPermit", AdsReloadSec.rewardReloadPermit);
                // A non-null ad can only have come through gm, which is why the null-forgiving
                // mark holds here. Times are rounded to three decimals, so 1.23456 is written as
                // 1.235.
                w.WriteNumber("interstitialAdsLoadPenaltySec", MathF.Round(gm!.interstitialAdsLoadPenaltySec, 3));
                w.WriteNumber("rewardAdsLoadPenaltySec", MathF.Round(gm.rewardAdsLoadPenaltySec, 3));
                w.WriteBoolean("isInterstitialLoadFaild", gm.isInterstitialLoadFaild);
                w.WriteBoolean("isMenuInterstitial", gm.isMenuInterstitial);
                w.WriteNumber("interstitialTime", MathF.Round(gm.interstitialTime, 3));
                w.WriteString("rewardType", ad.rewardType.ToString());
                w.WriteString("interstitialType", ad.interstitialType.ToString());
                w.WriteBoolean("interstitialLoaded", ad.InterstitialLoaded);
                w.WriteBoolean("rewardedLoaded", ad.RewardedLoaded);
                w.WriteBoolean("bannerFooter", overlay?.BannerFooterShowing ?? false);
                w.WriteBoolean("bannerCenter", overlay?.BannerCenterShowing ?? false);
                // The key is written in both cases: a string while a full-screen advert shows, and
                // JSON null otherwise.
                if (overlay?.ShowingFullScreen is { } showing) w.WriteString("showing", showing);
                else w.WriteNull("showing");
                w.WriteNumber("rewardedSecondsLeft", MathF.Round(overlay?.RewardedSecondsLeft ?? 0, 3));
            }
            w.WriteEndObject();
        }
        // With no game manager this reads true, unlike the other flags here, which fall back to
        // false.
        if (f.Wants("isAdMobPause")) w.WriteBoolean("isAdMobPause", gm?.isAdMobPause ?? true);
        if (f.Wants("sleepTime")) w.WriteNumber("sleepTime", MathF.Round(CommonData.sleepTime, 3));
        if (f.Wants("isSleepDialogActive")) w.WriteBoolean("isSleepDialogActive", gm?.IsSleepDialogActive ?? false);
        if (f.Wants("background"))
        {
            w.WriteStartObject("background");
            w.WriteBoolean("isBackground", ApplicationBackgroundObserver.Instance?.isBackground ?? false);
            w.WriteNumber("count", gm?.BackgroundCount ?? 0);
            w.WriteEndObject();
        }
        if (f.Wants("notices"))
        {
            w.WriteStartArray("notices");
            foreach (var n in LocalNoticeCenter.All)
            {
                w.WriteStartObject();
                w.WriteNumber("delay", n.delay);
                w.WriteString("text", n.text);
                w.WriteString("title", n.title);
                w.WriteString("channel", n.channel);
                w.WriteString("due", n.due);
                w.WriteBoolean("shown", n.shown);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (f.Wants("analytics"))
        {
            w.WriteStartArray("analytics");
            // The array is opened and closed around this check, so a missing analytics object
            // gives an empty list and not a missing key.
            if (gm?.fbAnalytics != null) foreach (var name in gm.fbAnalytics.Service.LoggedNames) w.WriteStringValue(name);
            w.WriteEndArray();
        }
        if (f.Wants("vibration"))
        {
            // When there is no vibration object the section reads as idle: not executing, with uid
            // and buzzes 0.
            var v = Vibration.Existing;
            w.WriteStartObject("vibration");
            w.WriteBoolean("executing", v?.IsExecuting() ?? false);
            w.WriteNumber("uid", v?.Uid ?? 0);
            w.WriteNumber("buzzes", v?.Buzzes ?? 0);
            w.WriteEndObject();
        }
        if (f.Wants("review"))
        {
            w.WriteStartObject("review");
            w.WriteBoolean("requested", gm?.ReviewRequested ?? false);
            // The prompt is looked up in the current scene on each call. False covers both a
            // closed prompt and none at all, while "requested" comes from the game manager and can
            // differ from it.
            var prompt = Scene.Current?.FindComponent<RatingPrompt>();
            w.WriteBoolean("open", prompt?.IsOpen ?? false);
            w.WriteEndObject();
        }
    }
}
