using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The shop screen: pearls buy coin packs and Tonics, coins buy shields, head starts, score boosters and gift boxes
/// (<see cref="ShopGoods"/>). One handler per button over that table; the message line shows a short-funds notice, a
/// success message or a gift box's result until <see cref="FireRate"/>, then rests hidden holding a red
/// "Insufficient".
/// </summary>
public sealed class CoinsPurchaseScript : Behaviour
{
    public static readonly Rgba Red = Rgba.Hex(0xD8342C), Green = Rgba.Hex(0x2E9E3E);

    public TextWidget? Message;
    public SceneObject? giftframe;
    public bool DisplayMessage;
    public ImageWidget? resultimage;
    /// <summary>Game time at which the message line is hidden.</summary>
    public float FireRate;
    public string coin = ShopPictures.Coin, shield = ShopPictures.Shield, pearl = ShopPictures.Pearl,
        redbull = ShopPictures.Tonic, scoreboosters = ShopPictures.ScoreBooster, megastarts = ShopPictures.HeadStart;

    protected override void BeforeFirstFrame() => FireRate = Time.Now;

    protected override void EveryFrame()
    {
        float now = Time.Now;
        if (FireRate > now)
        {
            Message!.Object.SetActive(true);
            DisplayMessage = true;
        }
        if (now > FireRate && (DisplayMessage || Message!.Object.ActiveSelf))
        {
            Message!.Object.SetActive(false);
            giftframe?.SetActive(false);
            Message.Text = ShopGoods.Insufficient;
            Message.Color = Red;
            DisplayMessage = false;
        }
    }

    public void Buy100000Coins() => Buy(ShopGoods.Goods[0]);
    public void Buy250000Coins() => Buy(ShopGoods.Goods[1]);
    public void Buy500000Coins() => Buy(ShopGoods.Goods[2]);
    public void Buy1300000Coins() => Buy(ShopGoods.Goods[3]);
    public void Buy3000000Coins() => Buy(ShopGoods.Goods[4]);
    public void Buy7000000Coins() => Buy(ShopGoods.Goods[5]);
    public void Buy5RedBulls() => Buy(ShopGoods.Goods[6]);
    public void Buy12RedBulls() => Buy(ShopGoods.Goods[7]);
    public void Buy25RedBulls() => Buy(ShopGoods.Goods[8]);
    public void Buy65RedBulls() => Buy(ShopGoods.Goods[9]);
    public void Buy140RedBulls() => Buy(ShopGoods.Goods[10]);
    public void Buy300RedBulls() => Buy(ShopGoods.Goods[11]);
    public void Buy1Shield() => Buy(ShopGoods.Goods[12]);
    public void Buy1MegaStart() => Buy(ShopGoods.Goods[13]);
    public void Buy1ScoreBoster() => Buy(ShopGoods.Goods[14]);

    /// <summary>
    /// Pays and adds the good, or shows the short-funds notice for a second. The notice is always the red
    /// "Insufficient": a success message still up must not be shown again for a purchase that failed.
    /// </summary>
    void Buy(ShopGood good)
    {
        if (Prefs.GetInt(good.PriceKey) < good.Price)
        {
            Show(ShopGoods.Insufficient, Red, ShopGoods.MessageSeconds);
            return;
        }
        Prefs.SetInt(good.PriceKey, Prefs.GetInt(good.PriceKey) - good.Price);
        if (good.Counter != null) Prefs.AddInt(good.Counter, 1);
        Prefs.AddInt(good.GoodsKey, good.Amount);
        if (good.Message != null) Show(good.Message, Green, ShopGoods.MessageSeconds);
    }

    /// <summary>A gift box: nothing at all on short funds; otherwise one random reward, shown for three seconds.</summary>
    public void Buy1GiftBox()
    {
        if (Prefs.GetInt(ShopGoods.GiftBoxPriceKey) < ShopGoods.GiftBoxPrice) return;
        Prefs.SetInt(ShopGoods.GiftBoxPriceKey, Prefs.GetInt(ShopGoods.GiftBoxPriceKey) - ShopGoods.GiftBoxPrice);
        Prefs.AddInt(ProfileKeys.TotalPurchasedGiftBoxes, 1);

        int kind = Random.Range(1, ShopGoods.GiftRewards.Length + 1);
        int coins = Random.Range(ShopGoods.GiftCoinsMin, ShopGoods.GiftCoinsMaxExclusive);
        var reward = ShopGoods.GiftRewards[kind - 1];
        int quantity = kind == 1 ? coins : Random.Range(reward.Min, reward.MaxExclusive);
        Prefs.AddInt(reward.Key, quantity);
        if (resultimage != null) resultimage.Picture = PictureOf(kind);

        // The line keeps the colour it last had, as the result of a gift box always has.
        Message!.Text = string.Concat(quantity.ToString(System.Globalization.CultureInfo.InvariantCulture), reward.Text);
        Message.Object.SetActive(true);
        giftframe?.SetActive(true);
        DisplayMessage = true;
        FireRate = Time.Now + ShopGoods.GiftResultSeconds;
    }

    string PictureOf(int kind) => kind switch
    {
        1 => coin, 2 => redbull, 3 => pearl, 4 => scoreboosters, 5 => shield, _ => megastarts,
    };

    void Show(string text, Rgba color, float seconds)
    {
        Message!.Text = text;
        Message.Color = color;
        Message.Object.SetActive(true);
        DisplayMessage = true;
        FireRate = Time.Now + seconds;
    }
}
