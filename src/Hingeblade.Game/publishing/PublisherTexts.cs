namespace Hingeblade.Publishing;

/// <summary>
/// The string tables' entries for every text a player reads on the publisher screens and the desktop host's
/// delete-data prompt (<c>assets/texts</c>, keys <c>publisher.*</c>). A builder passes a reference as it would a
/// text, so the label follows language changes; <see cref="Key"/> gives the key for <c>Texts.Get</c>.
/// </summary>
public static class PublisherTexts
{
    /// <summary>"客服邮箱：{0}": {0} is the whole address.</summary>
    public const string ServiceMailbox = "@publisher.email";

    /// <summary>"{0}金币".</summary>
    public const string Coins = "@publisher.coins";

    public const string GameTitle = "@publisher.game_name";
    public const string SplashLine = "@publisher.splash_line";
    public const string SplashHealth = "@publisher.splash_health";
    public const string SplashPolicyHeading = "@publisher.privacy_heading";
    public const string SplashPolicyLine = "@publisher.privacy_line";
    public const string Continue = "@publisher.continue";

    public const string EntryLoading = "@publisher.loading";

    public const string PolicyHeading = "@publisher.policy_heading";
    public const string PolicyText = "@publisher.policy_text";
    public const string Agree = "@publisher.agree";
    public const string Refuse = "@publisher.refuse";

    public const string Start = "@publisher.start";
    public const string CoinReward = "@publisher.coin_reward";
    public const string StaminaReward = "@publisher.stamina_reward";
    public const string StaminaLabel = "@publisher.stamina";
    public const string SignIn = "@publisher.sign_in";
    public const string Wheel = "@publisher.wheel";
    public const string StaminaShop = "@publisher.stamina_shop";
    public const string PrivacyNotice = "@publisher.privacy_notice";
    public const string SignInHeading = "@publisher.sign_in_heading";

    /// <summary>"Day {0}": {0} is the day of the cycle, 1 to 7.</summary>
    public const string Day = "@publisher.day";
    public const string Claimed = "@publisher.day_claimed";
    public const string ClaimHeading = "@publisher.claim_heading";
    public const string ClaimDouble = "@publisher.claim_double";
    public const string ClaimSingle = "@publisher.claim_single";
    public const string SignedIn = "@publisher.signed_in";
    public const string WheelHeading = "@publisher.wheel_heading";
    public const string Spin = "@publisher.spin";
    public const string Close = "@publisher.close";
    public const string WheelClaimed = "@publisher.claimed";
    public const string ShopHeading = "@publisher.stamina";
    public const string Back = "@publisher.back";
    public const string VideoStamina = "@publisher.video_stamina";
    public const string CoinStamina = "@publisher.coin_stamina";
    public const string GotStamina = "@publisher.stamina_gained";
    public const string NotEnoughCoins = "@publisher.not_enough_coins";
    public const string GetCoins = "@publisher.get_coins";
    public const string Ok = "@publisher.ok";

    /// <summary>How to move and choose without a mouse; the pad's variant names its buttons.</summary>
    public const string Navigate = "@publisher.navigate";

    /// <summary>The same, where back closes a dialog.</summary>
    public const string NavigateAndClose = "@publisher.navigate_close";
    public const string Bonus = "@publisher.bonus";

    public const string RewardVideo = "@publisher.reward_video";
    public const string CustomAd = "@publisher.custom_ad";
    public const string AdTest = "@publisher.ad_test";
    public const string DeleteData = "@publisher.delete_data";
    public const string Home = "@publisher.home";
    public const string PrivacyPolicy = "@publisher.privacy_policy";
    public const string MoreGames = "@publisher.more_games";

    public const string DeletePromptTitle = "@publisher.delete_prompt.title";
    public const string DeletePromptText = "@publisher.delete_prompt.text";
    public const string DeletePromptConfirm = "@publisher.delete_prompt.confirm";
    public const string DeletePromptCancel = "@publisher.delete_prompt.cancel";

    /// <summary>The table key of a reference: "publisher.day" for <see cref="Day"/>.</summary>
    public static string Key(string reference) => reference[1..];
}
