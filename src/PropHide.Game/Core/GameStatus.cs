/*
 * Builds one JSON object describing the running game by reading the host, its scene and the
 * managers that exist. Build opens a single writer and passes it to ShopStatus, StageStatus and
 * GDPRStatus, which add their own parts in the middle of the object. Values read here fall back to
 * zero, false or "loading" when their manager is missing, so their keys stay present, while those
 * three helpers are skipped entirely until the scene is usable.
 */
using System.Text;
using System.Text.Json;
using PropHide.Engine;
using PropHide.Game.Ads;
using PropHide.Game.Consent;
using PropHide.Game.Data;
using PropHide.Game.Services;
using PropHide.Game.Stages;
using PropHide.Game.Tables;
using PropHide.Game.UI;
using PropHide.Game.UI.Shop;

namespace PropHide.Game.Core;

/// <summary>The one-line JSON description of the game printed by --status.</summary>
public static class GameStatus
{
    public static string Build(GameHost host)
    {
        // A stored final status wins over everything live and is returned unchanged, without
        // touching the scene.
        if (host.FinalStatus != null) return host.FinalStatus;
        using var ms = new MemoryStream();
        // The writer buffers its output, so this inner block must end, and thereby flush it,
        // before the stream is read below.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            var scene = host.Scene;
            // Singletons such as GameSettings and Immortal are looked up through Scene.Current, so
            // it must point at the host's scene before any manager is queried. It stays set after
            // Build returns.
            if (scene != null) Scene.Current = scene;
            // After a fatal error the managers are not consulted even if they exist: screen reads
            // "loading" and gold 0, while frames still comes from the scene's clock.
            bool ready = scene != null && host.FatalError == null;
            w.WriteBoolean("bootComplete", host.BootComplete);
            w.WriteString("screen", ready && UIManager.IsInstance() ? UIManager.instance.Screen : "loading");
            var sm = ready && StageManager.IsInstance() ? StageManager.instance : null;
            w.WriteNumber("stageNo", sm?.CurrentStageNo ?? 0);
            w.WriteNumber("stageCount", sm?.StageListCount ?? 0);
            var user = ready && UserDataManager.IsInstance() ? UserDataManager.instance : null;
            w.WriteNumber("gold", user?.Gold ?? 0);
            // GameManager's count is used only once its load is complete; until then the user
            // record supplies the keys, or 0 without one.
            w.WriteNumber("keys", ready && GameManager.IsInstance() && GameManager.instance.IsGameLoadComplete ? GameManager.instance.Key : user?.Key ?? 0);
            w.WriteNumber("playStage", user?.PlayStage ?? 0);
            w.WriteNumber("equipChId", user?.EquipChId ?? 0);
            w.WriteNumber("equipHammerId", user?.EquipHammerId ?? 0);
            if (ready) ShopStatus.Write(w);
            w.WriteStartObject("tables");
            if (ready && TableManager.IsInstance())
                foreach (var (name, count) in TableManager.instance.RowCounts()) w.WriteNumber(name, count);
            w.WriteEndObject();
            if (ready) StageStatus.Write(w, scene);
            var uiForStatus = ready && UIManager.IsInstance() ? UIManager.instance : null;
            w.WriteNumber("rewardStep", user?.RewardCurrentStep ?? 0);
            w.WriteNumber("keyBoxesOpened", uiForStatus?.KeyBoxesOpened ?? 0);
            w.WriteNumber("roulettesSpun", uiForStatus?.RoulettesSpun ?? 0);
            w.WriteStartArray("seen");
            if (ready && UIManager.IsInstance())
                foreach (var name in UIManager.instance.Seen.All) w.WriteStringValue(name);
            w.WriteEndArray();
            if (ready) GDPRStatus.Write(w);
            w.WriteBoolean("bannerReady", ready && QVBannerAds.IsInstance() && QVBannerAds.instance.ready);
            w.WriteBoolean("mediationBanner", ready && MoPubAdsManager.IsInstance() && MoPubAdsManager.instance.IsBannerShown);
            w.WriteNumber("notificationsScheduled", ready && NotificationManager.IsInstance() ? NotificationManager.instance.ScheduledCount : 0);
            w.WriteNumber("frames", scene?.Clock.frameCount ?? 0);
            w.WriteStartArray("errors");
            if (host.FatalError != null) w.WriteStringValue(host.FatalError);
            // The fatal error is already first in the array, so a logged entry with the same text
            // is skipped.
            foreach (var e in host.Logger.Errors)
                if (e != host.FatalError) w.WriteStringValue(e);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
