namespace Hingeblade.Publishing;

/// <summary>
/// Every text a player reads on the publisher screens and the desktop host's delete-data prompt, in one place so
/// they can move into the string tables. The Chinese ones are the game's own and stay exactly as they are.
/// </summary>
public static class PublisherTexts
{
    public const string ServiceMailboxPrefix = "客服邮箱：";
    public const string Coins = "金币";

    public const string SplashTitle = "Hingeblade";
    public const string SplashLine = "A small body, a very long sword, and a cave full of dragons.";
    public const string SplashHealth = "Play in moderation: take a break every hour, and look after your eyes.";
    public const string SplashPolicyHeading = "Your privacy";
    public const string SplashPolicyLine = "Before you play, please read how the game treats your data.";
    public const string Continue = "Continue";

    public const string EntryLoading = "Loading…";

    public const string PolicyHeading = "Privacy";
    public const string PolicyText =
        "Hingeblade keeps a few things on this computer only: your settings and key bindings, your best time, " +
        "and the coins, stamina and sign-in days of the home screen. They live in the game's data folder, and " +
        "\"Delete my data\" removes them at any time.\n\n" +
        "The game sends nothing anywhere. Only when a region service is configured for this build does it ask that " +
        "service which region your network address belongs to; nothing else is sent with the request.";
    public const string Agree = "Agree";
    public const string Refuse = "Refuse";

    public const string Start = "Start";
    public const string CoinReward = "+10";
    public const string StaminaReward = "+5";
    public const string StaminaLabel = "Stamina";
    public const string SignIn = "Sign in";
    public const string Wheel = "Lucky wheel";
    public const string StaminaShop = "Stamina shop";
    public const string PrivacyNotice = "Privacy notice";
    public const string SignInHeading = "Seven-day sign-in";
    public const string DayFormat = "Day {0}";
    public const string Claimed = "Claimed";
    public const string ClaimHeading = "Claim your reward";
    public const string ClaimDouble = "Claim double";
    public const string ClaimSingle = "Claim";
    public const string SignedIn = "Signed in! The coins are yours.";
    public const string WheelHeading = "Lucky wheel";
    public const string Spin = "Spin";
    public const string Close = "Close";
    public const string WheelClaimed = "Claimed! The coins are yours.";
    public const string ShopHeading = "Stamina";
    public const string Back = "Back";
    public const string VideoStamina = "Free stamina +5";
    public const string CoinStamina = "1 stamina for 10 coins";
    public const string GotStamina = "You got 1 stamina.";
    public const string NotEnoughCoins = "Not enough coins.";
    public const string GetCoins = "Get 10 coins";
    public const string Ok = "OK";
    public const string Bonus = "Bonus: watch to clear this banner";

    public const string RewardVideo = "Reward";
    public const string CustomAd = "Custom ad";
    public const string AdTest = "Test";
    public const string DeleteData = "Delete my data";
    public const string Home = "Home";
    public const string PrivacyPolicy = "Privacy policy";
    public const string MoreGames = "More games";

    public const string DeletePromptTitle = "Delete my data";
    public const string DeletePromptText =
        "Delete everything Hingeblade keeps on this computer\n(settings, key bindings, best time, coins and stamina)\n" +
        "and start again as a fresh install?\n\nThis cannot be undone.";
    public const string DeletePromptConfirm = "Delete";
    public const string DeletePromptCancel = "Cancel";
}
