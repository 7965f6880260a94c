using PropHide.Engine;

namespace PropHide.Game.Ads;

/// <summary>
/// The icon pictures of an advert view's promos, one per promo, all made at the first use and
/// kept for every later showing, so an advert shown in play makes none.
/// </summary>
internal sealed class PromoIcons
{
    private readonly string[] _names;
    private Sprite[] _sprites;

    /// <param name="names">The icon name of each promo, in the promos' order.</param>
    public PromoIcons(string[] names) => _names = names;

    /// <summary>The icon of promo <paramref name="index"/>.</summary>
    public Sprite this[int index]
    {
        get
        {
            if (_sprites == null)
            {
                _sprites = new Sprite[_names.Length];
                for (int i = 0; i < _names.Length; i++) _sprites[i] = new Sprite { name = _names[i], icon = _names[i] };
            }
            return _sprites[index];
        }
    }
}
