namespace Vortigo;

public static partial class GeneralConstants
{
    /// <summary>Hours after a launch at which its three reminders are delivered.</summary>
    public static readonly IReadOnlyList<int> NotificationsHoursList = new[] { 24, 48, 72 };

    /// <summary>Seconds away before any welcome-back reward.</summary>
    public const int WRMinTimeReward = 900;
    public const int WRRewardPerMinute = 1;
    public const int WRRewardMinReward = 50;
    public const int WRRewardMaxReward = 1000;
    public const int GameMinutesBeforeResetLastPlay = 5;

    /// <summary>Playing days that give a login bonus.</summary>
    public const int LoginBonusMaxDayCount = 5;

    public const int ReviewScreenMaxTimesShow = 3;

    public const string SettingsBuyedSkinsFile = QvCore.SettingsKeys.BuyedSkinsFile;
}
