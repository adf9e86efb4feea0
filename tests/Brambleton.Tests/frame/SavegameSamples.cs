using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Frame;

/// <summary>Savegame trees as the managers leave them, built on the test's process clock.</summary>
internal static class SavegameSamples
{
    /// <summary>
    /// A new game with what the enclosure and statistic managers add at start-up: the first two enclosure
    /// records and the "Tomato" count. Slot records come later from the enclosures themselves.
    /// </summary>
    public static PlayerData NewGame()
    {
        var data = PlayerData.NewGame(1804289383, 846930886123456);
        data.Achievements["Tomato"] = 0;
        data.EnclosuresSavegame = new EnclosuresSavegame();
        data.EnclosuresSavegame.EnclosureDatas.Add(NewEnclosure(0, unlocked: true));
        data.EnclosuresSavegame.EnclosureDatas.Add(NewEnclosure(1, unlocked: false));
        return data;
    }

    /// <summary>A game holding a timer of every kind, each with non-zero modes so integers show.</summary>
    public static PlayerData EveryKind()
    {
        var data = PlayerData.NewGame(7, 1234567890123456);
        data.Gold = 250;
        data.TutorialStepOne = true;
        data.Achievements["Tomato"] = 3;
        data.Customers.Add(new CustomerData { ProductId = 2, Amount = 3, wishType = CustomerData.WishTypes.VideoWish, HasLockedWish = true });
        data.SuperCustomerData = new SuperCustomerData
        {
            FirstProductId = 0,
            SecondProductId = 1,
            ThirdProductId = 2,
            FirstAmount = 4,
            SecondAmount = 5,
            ThirdAmount = 6,
        };
        data.RewardProcess = Running(new RewardProcess(), 900);
        data.CustomerProcess = Running(new CustomerProcess { Type = CustomerProcess.ProcessType.Wish }, 60);
        data.CustomerVideoProcess = Running(new CustomerProcess { Type = CustomerProcess.ProcessType.Video }, 120);
        data.SuperCustomerSpawningProcess = Running(new SuperCustomerProcess(), 21600);
        data.SupercustomerCurrentProcessSpawning = true;
        data.SuperCustomerServingProcess = new SuperCustomerProcess(); // never started: zero times
        var field = NewEnclosure(0, unlocked: true);
        field.SpeedProcess = Running(new SpeedProcess(), 3600);
        field.AchievementProcess = Running(new AchievementProcess(), 1800);
        field.AchievementProcess.Pause();
        field.Fields.Add(new FieldData
        {
            FieldMode = FieldData.CurrentMode.Planted,
            FieldProcess = Running(new FieldProcess { ProcessMode = FieldData.CurrentMode.Planted }, 30),
        });
        field.Fields.Add(new FieldData { FieldMode = FieldData.CurrentMode.Locked });
        var animals = NewEnclosure(1, unlocked: true);
        animals.Animals.Add(new AnimalData
        {
            AnimalMode = AnimalData.CurrentMode.Unboxing,
            Products = 2,
            AllowedToDropProduct = true,
            AnimalProcess = Running(new AnimalProcess { ProcessMode = AnimalData.CurrentMode.Unboxing }, 300),
        });
        var production = NewEnclosure(2, unlocked: false);
        production.Productions.Add(new ProductionData
        {
            ProductionMode = ProductionData.CurrentMode.Producing,
            ProductionProcess = Running(new ProductionProcess { ProcessMode = ProductionData.CurrentMode.Producing }, 45),
        });
        data.EnclosuresSavegame = new EnclosuresSavegame { EnclosureDatas = { field, animals, production } };
        return data;
    }

    private static EnclosureData NewEnclosure(int id, bool unlocked) =>
        new() { ConfigId = id, Unlocked = unlocked, PossibleStock = 10, RequiredProductAmount = 1 };

    /// <summary>The owner pattern's first steps: owner's UTC start, duration, then Start on the process clock.</summary>
    private static T Running<T>(T process, int duration)
        where T : Process
    {
        process.StartTime = Brambleton.Engine.Clock.UtcNow;
        process.Duration = duration;
        process.Start();
        return process;
    }
}
