using System.Text.Json;

namespace PropHide.Game.Consent;

/// <summary>The status line's "consent" member: the stored answer of the consent screen.</summary>
public static class GDPRStatus
{
    public static void Write(Utf8JsonWriter w)
    {
        var record = GDPR._PrivacySettings;
        w.WriteStartObject("consent");
        w.WriteBoolean("completed", record.completed);
        w.WriteBoolean("analytics", record.analytics);
        w.WriteBoolean("ads", record.ads);
        w.WriteEndObject();
    }
}
