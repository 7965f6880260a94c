using PropHide.Game.Core;

namespace PropHide.Game.Ads;

/// <summary>
/// Texts of the advert requests' log lines and analytics, written without building strings:
/// the advert kinds' names are made once, and a failure's "unit, ErrorMsg : error" goes into a
/// kept buffer, so a refused load during play (no fill, offline) builds no text.
/// </summary>
public sealed class AdLogText
{
    private static readonly Dictionary<AdsType, string> AdsTypeNames = Enum.GetValues<AdsType>().ToDictionary(t => t, t => t.ToString());

    private char[] _failureText = new char[128];

    /// <summary>The advert kind's name as analytics reports it.</summary>
    public static string AdsTypeName(AdsType type) => AdsTypeNames.TryGetValue(type, out var name) ? name : type.ToString();

    /// <summary>"unit, ErrorMsg : error", or the unit alone when there is no error text; valid until the next call.</summary>
    public ReadOnlySpan<char> UnitAndError(string unit, string error)
    {
        const string mid = ", ErrorMsg : ";
        unit ??= "";
        int length = unit.Length + (string.IsNullOrEmpty(error) ? 0 : mid.Length + error.Length);
        if (_failureText.Length < length) _failureText = new char[length];
        var span = _failureText.AsSpan();
        unit.CopyTo(span);
        if (!string.IsNullOrEmpty(error))
        {
            mid.CopyTo(span[unit.Length..]);
            error.CopyTo(span[(unit.Length + mid.Length)..]);
        }
        return span[..length];
    }
}
