using Tolmar.Brambleton.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// The root of the savegame: all of the player's progress. The game manager holds the one live tree and every
/// manager changes it in place; it is written whole under the stored-settings key "Savegame".
/// </summary>
public class PlayerData
{
    public int UserId;

    public long UID;

    public long Gold;

    /// <summary>UTC time of the last save.</summary>
    public DateTime LogoutTime;

    public RewardProcess? RewardProcess;

    public CustomerProcess? CustomerProcess;

    public CustomerProcess? CustomerVideoProcess;

    /// <summary>Created by the enclosure manager when it first starts.</summary>
    public EnclosuresSavegame? EnclosuresSavegame;

    /// <summary>The waiting customers, front first.</summary>
    public List<CustomerData> Customers = new();

    public int UpgradeVideoincomeCurrentLevel;

    public float CurrentPercentageVideos;

    /// <summary>Divisor of the customer interval; the customer manager turns a stored 0 into 1.</summary>
    public int ReduceCustomerTimerValue;

    public int CustomerCounter;

    public bool TutorialStepOne;

    public bool TutorialStepTwo;

    public bool TutorialStepThree;

    public bool TutorialStepFour;

    public bool TutorialStepFive;

    public bool TutorialStepSix;

    public bool TutorialStepSeven;

    public bool TutorialFinished;

    public int SumPlantedTomatoes;

    /// <summary>Harvests collected per enclosure name.</summary>
    public Dictionary<string, int> Achievements = new();

    public int SumUnlockedEnclosures;

    /// <summary>
    /// Factor on the gold customers pay. Nothing in play changes it, so a document without the key must not
    /// leave it at 0: every sale would pay nothing from then on.
    /// </summary>
    public int CurrentCustomerMultiplier = 1;

    public SuperCustomerProcess? SuperCustomerSpawningProcess;

    public bool SupercustomerCurrentProcessSpawning;

    public SuperCustomerProcess? SuperCustomerServingProcess;

    public bool SupercustomerCurrentProcessServing;

    public SuperCustomerData? SuperCustomerData;

    public bool ServingProcessHasStarted;

    /// <summary>The record a new game begins with.</summary>
    public static PlayerData NewGame(int userId, long uid)
    {
        return new PlayerData
        {
            UserId = userId,
            UID = uid,
            CurrentPercentageVideos = 1f,
            ReduceCustomerTimerValue = 1,
            CustomerCounter = 1,
            SumUnlockedEnclosures = 1,
            CurrentCustomerMultiplier = 1,
        };
    }
}
