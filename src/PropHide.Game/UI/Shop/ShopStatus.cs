/*
 * Writes shop progress as properties into a JSON object the caller has already opened, reading the
 * user data and UI managers afresh on each call.
 */
using System.Text.Json;
using PropHide.Game.Data;

namespace PropHide.Game.UI.Shop;

/// <summary>The shop's members of the --status line: upgrade levels, owned items, and this run's purchases and offers.</summary>
public static class ShopStatus
{
    public static void Write(Utf8JsonWriter w)
    {
        // Either manager may be absent; null here turns into zeros and empty arrays below, so the
        // same properties are written either way.
        var user = UserDataManager.IsInstance() ? UserDataManager.instance : null;
        var ui = UIManager.IsInstance() ? UIManager.instance : null;
        w.WriteNumber("speedLevel", user?.SpeedLevel ?? 0);
        w.WriteNumber("timeLevel", user?.TimeLevel ?? 0);
        w.WriteStartArray("ownedCh");
        if (user != null) foreach (var id in user.ChList) w.WriteNumberValue(id);
        w.WriteEndArray();
        w.WriteStartArray("ownedHammer");
        if (user != null) foreach (var id in user.HammerList) w.WriteNumberValue(id);
        w.WriteEndArray();
        // A popup not yet assigned also counts as 0.
        w.WriteNumber("upgradesBought", ui?.m_uiChoiceSeeHide?.UpgradesBought ?? 0);
        w.WriteNumber("seekerOffersShown", ui?.m_uiSeekerRVPopup?.OffersShown ?? 0);
    }
}
