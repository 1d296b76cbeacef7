namespace EcgTrainer.Legal;

/// <summary>The shop's web address: the one place it is set (see README, "Shop address").</summary>
public static class ShopSettings
{
    /// <summary>An absolute https address; the browser service refuses anything else.</summary>
    public const string ShopAddress = "https://shop.ecgtrainer.example/";
}
