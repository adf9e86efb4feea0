/*
 * Gives the lower-case keys by which texts are looked up. Each constant must equal a key of the
 * translation data; a mismatch still compiles and shows only at run time, as "translation not
 * found for " and the key. Lookups trim and lower-case the key, and loaded data is normalised the
 * same way, so two keys cannot differ by case alone. All gathers the const strings by reflection,
 * so a new constant joins it without being listed, while the keys in AnimalSounds and those built
 * by Product stay outside it.
 */
namespace Tolmar.Modules.Translation;

/// <summary>
/// The keys of the game's texts, as shipped in "LanguageData/translationData". Scene builders set them on
/// <see cref="TranslationText.Key"/>; code passes them to <see cref="TranslationModule.GetTranslation"/>.
/// Texts with {0} and {1} are format strings.
/// </summary>
public static class TranslationKeys
{
    /// <summary>
    /// Until a language is loaded, GetTranslation answers "translation not found for loading_text".
    /// Translated.Get asks the shipped texts instead when no translation module is registered.
    /// </summary>
    public const string LoadingText = "loading_text";

    public const string LoadingPlay = "loading_play";

    public const string LoadingPrivacy = "loading_privacy";

    public const string LoadingTerms = "loading_terms";

    public const string LoadingImprint = "loading_imprint";

    public const string LoadingAnalyticsPrivacy = "loading_analytics_privacy";

    public const string LoadingNoBrowser = "loading_no_browser";

    public const string SettingsTitle = "settings_title";

    public const string SettingsSound = "settings_sound";

    public const string SettingsMusic = "settings_music";

    /// <summary>
    /// TextFormat.Fill groups int, long and short values: a version passed as the int 1250 would
    /// read "1,250" in English. Passed as a string it stays as written.
    /// </summary>
    public const string SettingsCurrentVersion = "settings_current_version";

    public const string ExitTitle = "exit_title";

    public const string ExitText = "exit_text";

    public const string ExitConfirm = "exit_confirm";

    public const string ExitDecline = "exit_decline";

    public const string ButtonOk = "button_ok";

    public const string ButtonClose = "button_close";

    public const string ButtonWatchVideo = "button_watch_video";

    public const string ButtonCollect = "button_collect";

    public const string TimerNextCustomer = "timer_next_customer";

    public const string HudMoreCustomers = "hud_more_customers";

    public const string HudSpeedup = "hud_speedup";

    public const string HudStock = "hud_stock";

    /// <summary>
    /// Lookup is by the whole key, so this text does not stand in for a missing "stock_full_badge";
    /// each needs its own entry in the data.
    /// </summary>
    public const string StockFull = "stock_full";

    public const string NotEnoughGold = "not_enough_gold";

    public const string SpeedupTitle = "speedup_title";

    public const string SpeedupText = "speedup_text";

    public const string SpeedupActive = "speedup_active";

    public const string EnclosureLocked = "enclosure_locked";

    public const string EnclosureUnlock = "enclosure_unlock";

    /// <summary>
    /// Translated.Get returns a text unfilled, with any {0} still in it; Translated.Format puts the
    /// values in.
    /// </summary>
    public const string EnclosureUnlockText = "enclosure_unlock_text";

    public const string EnclosureUnlockNeeds = "enclosure_unlock_needs";

    public const string EnclosureUnlockGets = "enclosure_unlock_gets";

    public const string FieldBuy = "field_buy";

    public const string FieldPlant = "field_plant";

    public const string FieldHarvest = "field_harvest";

    public const string AnimalBuy = "animal_buy";

    public const string AnimalCollect = "animal_collect";

    public const string AnimalWaiting = "animal_waiting";

    public const string ProductionBuy = "production_buy";

    public const string ProductionNeeds = "production_needs";

    public const string ProductionStart = "production_start";

    public const string SlotOpening = "slot_opening";

    public const string CustomerWish = "customer_wish";

    public const string CustomerVideoBubble = "customer_video_bubble";

    public const string CustomerThanks = "customer_thanks";

    public const string SupercustomerTitle = "supercustomer_title";

    public const string SupercustomerText = "supercustomer_text";

    public const string SupercustomerServe = "supercustomer_serve";

    /// <summary>
    /// Keyed leaves the text alone when key and values are unchanged, so repeating a call with the
    /// same time costs little. Values are compared with Equals on boxed objects: an int 5 and a
    /// long 5 count as different, so keep to one type.
    /// </summary>
    public const string SupercustomerTimeLeft = "supercustomer_time_left";

    public const string SupercustomerGone = "supercustomer_gone";

    public const string SupercustomerMissing = "supercustomer_missing";

    public const string ShopTitle = "shop_title";

    /// <summary>
    /// This key and the next level's have no "shop_" prefix, unlike "shop_stock_upgrade_title";
    /// picking the shop's texts by prefix would miss both.
    /// </summary>
    public const string StockUpgradeCurrentLevel = "stock_upgrade_current_level";

    public const string StockUpgradeNextLevel = "stock_upgrade_next_level";

    public const string ShopStockUpgradeTitle = "shop_stock_upgrade_title";

    public const string ShopStockUpgradeDescription = "shop_stock_upgrade_description";

    public const string ShopDemandUpgradeTitle = "shop_demand_upgrade_title";

    public const string ShopDemandUpgradeDescription = "shop_demand_upgrade_description";

    public const string ShopVideoIncomeTitle = "shop_video_income_title";

    public const string ShopVideoIncomeDescription = "shop_video_income_description";

    /// <summary>
    /// A float given to TextFormat.Fill gets the language's decimal sign but no percent sign.
    /// Format a percentage with TextFormat.Percent first and pass the string.
    /// </summary>
    public const string ShopVideoIncomeCurrent = "shop_video_income_current";

    public const string ShopVideoIncomeNext = "shop_video_income_next";

    public const string ShopMoreCustomersTitle = "shop_more_customers_title";

    public const string ShopMoreCustomersDescription = "shop_more_customers_description";

    public const string ShopMaxLevel = "shop_max_level";

    public const string ShopBuy = "shop_buy";

    public const string AchievementsTitle = "achievements_title";

    /// <summary>
    /// The values must cover the placeholders of every language's text. If a text were "{0} of {1}"
    /// and only 5 were passed, Fill would log a warning and return "{0} of {1} 5"; surplus values
    /// are ignored silently.
    /// </summary>
    public const string AchievementsCount = "achievements_count";

    public const string AchievementsAllStars = "achievements_all_stars";

    public const string AchievementBronze = "achievement_bronze";

    public const string AchievementSilver = "achievement_silver";

    public const string AchievementGold = "achievement_gold";

    public const string AchievementDialogTitle = "achievement_dialog_title";

    public const string AchievementDialogText = "achievement_dialog_text";

    public const string AchievementReached = "achievement_reached";

    public const string GiftOfferTitle = "gift_offer_title";

    public const string GiftOfferText = "gift_offer_text";

    public const string GiftTitle = "gift_title";

    public const string GiftText = "gift_text";

    public const string GiftAmount = "gift_amount";

    /// <summary>
    /// "novideo" is one word in the key, as "videofailed" is below; "no_video_title" would find
    /// nothing.
    /// </summary>
    public const string NovideoTitle = "novideo_title";

    public const string NovideoText = "novideo_text";

    public const string VideofailedTitle = "videofailed_title";

    public const string VideofailedText = "videofailed_text";

    public const string VideoSkip = "video_skip";

    public const string VideoPlaying = "video_playing";

    /// <summary>
    /// Step numbers are spelled out, unlike "animal_sound_1", so a key built from a counter, such
    /// as "tutorial_step_1", matches no constant here.
    /// </summary>
    public const string TutorialStepOne = "tutorial_step_one";

    public const string TutorialStepTwo = "tutorial_step_two";

    public const string TutorialStepThree = "tutorial_step_three";

    /// <summary>
    /// Stands between steps three and four without a number of its own, so a position in this list
    /// is not a step number.
    /// </summary>
    public const string TutorialWait = "tutorial_wait";

    public const string TutorialStepFour = "tutorial_step_four";

    public const string TutorialStepFive = "tutorial_step_five";

    public const string TutorialStepSix = "tutorial_step_six";

    public const string TutorialStepSeven = "tutorial_step_seven";
    public const string GameTitle = "game_title";
    public const string ButtonFarm = "button_farm";
    /// <summary>
    /// The key of a text, not of the stored choice: that is kept under
    /// TranslationModule.LanguageSettingKey, "Language".
    /// </summary>
    public const string SettingsLanguage = "settings_language";
    /// <summary>
    /// Same string as TranslationModule.LanguageNameKey; change both together. LanguageChoices
    /// leaves out a language whose text for this key is missing or blank.
    /// </summary>
    public const string LanguageName = "language_name";
    /// <summary>
    /// Fill turns whole numbers into strings before formatting, so "{0:00}" in a text does not pad:
    /// 5 shows as "5". Pass "05" as a string where two digits are wanted.
    /// </summary>
    public const string TimeHoursShort = "time_hours_short";
    public const string TimeMinutesShort = "time_minutes_short";
    public const string TimeSecondsShort = "time_seconds_short";
    public const string AmountTimes = "amount_times";
    public const string VideoTitle = "video_title";
    public const string TutorialCount = "tutorial_count";
    public const string GiftItemAmount = "gift_item_amount";

    /// <summary>The bubble texts of the animal enclosures, in the order they are handed out (hen, goat, pig,
    /// sheep, cow, bees).</summary>
    public static IReadOnlyList<string> AnimalSounds { get; } =
        ["animal_sound_1", "animal_sound_2", "animal_sound_3", "animal_sound_4", "animal_sound_5", "animal_sound_6"];

    public const string NoticeNotSavedTitle = "notice_not_saved_title";

    public const string NoticeSettingsUnreadable = "notice_settings_unreadable";

    public const string NoticeSaveFailed = "notice_save_failed";

    public const string NoticeDamagedTitle = "notice_damaged_title";

    public const string NoticeSettingsDamaged = "notice_settings_damaged";

    public const string NoticeSavegameUnreadable = "notice_savegame_unreadable";

    /// <summary>Why a tap was refused, and what the player has against what is asked.</summary>
    public const string StockFullBadge = "stock_full_badge";

    /// <summary>
    /// Translated.Format does not translate its values, so a product's name goes in already looked
    /// up: Get(Product("Tomato")) asks for "product_tomato".
    /// </summary>
    public const string MissingGoods = "missing_goods";

    /// <summary>
    /// Whole numbers are grouped one by one: a text "{0}/{1}" with 5 and 12000 gives "5/12,000" in
    /// English.
    /// </summary>
    public const string GoodsAmount = "goods_amount";

    /// <summary>The greyed more-customers button: five wait already.</summary>
    public const string GateFull = "gate_full";

    /// <summary>A button the tutorial holds back.</summary>
    public const string TutorialFirst = "tutorial_first";

    /// <summary>An animal waits for room while the goods lying in its pen would fill the stock.</summary>
    public const string AnimalWaitingRoom = "animal_waiting_room";

    /// <summary>The window of a second copy of the game on a data folder in use.</summary>
    public const string SecondCopyTitle = "second_copy_title";

    /// <summary>
    /// TranslationModule.ShippedText, meant for this window, reads only the shipped texts, in the
    /// given language and then in English; a downloaded wording does not reach it.
    /// </summary>
    public const string SecondCopyMessage = "second_copy_message";

    /// <summary>The key of a product's name: "product_" + the enclosure's <c>Name</c> in lower case ("product_tomato").</summary>
    public static string Product(string enclosureName) => "product_" + (enclosureName ?? string.Empty).Trim().ToLowerInvariant();

    /// <summary>Every fixed key above, for checks of the shipped data.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(TranslationKeys)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToList();
}
