using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.Processes;

namespace Brambleton.Tests.Enclosures;

/// <summary>
/// A stored farm for the animal and production tests: records for the enclosures 0 to the last id, the listed
/// ones open, written as the savegame before the game scene starts. Ids of the shipped sheets: 0 Tomato (field),
/// 1 Egg (animals, 60 s, first prices 0, 40, 51), 2 Omlette (production of 2 Tomato and 2 Egg, 120 s).
/// </summary>
internal sealed class FarmSave
{
    public const int Egg = 1;

    public const int Omlette = 2;

    public FarmSave(int lastId, params int[] unlocked)
    {
        Data = PlayerData.NewGame(1, 1234567890123456);
        Data.TutorialFinished = true;
        Data.EnclosuresSavegame = new EnclosuresSavegame();
        for (int i = 0; i <= lastId; i++)
        {
            Data.EnclosuresSavegame.EnclosureDatas.Add(new EnclosureData
            {
                ConfigId = i,
                Unlocked = i == 0 || unlocked.Contains(i),
                PossibleStock = 10,
                RequiredProductAmount = 1,
            });
        }
    }

    public PlayerData Data { get; }

    public EnclosureData this[int id] => Data.EnclosuresSavegame!.EnclosureDatas[id];

    /// <summary>The moment the world starts: stored times are measured from it.</summary>
    public static DateTime Now => TestWorld.Epoch;

    public static AnimalProcess AnimalTimer(AnimalData.CurrentMode mode, int duration, double endsIn) =>
        Timed(new AnimalProcess { ProcessMode = mode }, duration, endsIn);

    public static ProductionProcess ProductionTimer(ProductionData.CurrentMode mode, int duration, double endsIn) =>
        Timed(new ProductionProcess { ProcessMode = mode }, duration, endsIn);

    public static T Timed<T>(T process, int duration, double endsIn)
        where T : Process
    {
        process.Duration = duration;
        process.StartTime = Now.AddSeconds(endsIn - duration);
        process.EndTime = Now.AddSeconds(endsIn);
        return process;
    }

    public AnimalData AddAnimal(int enclosureId, AnimalData.CurrentMode mode, AnimalProcess? process, int products = 0)
    {
        var animal = new AnimalData { AnimalMode = mode, AnimalProcess = process, Products = products };
        this[enclosureId].Animals.Add(animal);
        return animal;
    }

    /// <summary>Starts the world on this farm; <paramref name="sheets"/> may load small sheets first.</summary>
    public TestWorld Start(TestWorld? world = null, Action<TestWorld>? sheets = null)
    {
        world ??= new TestWorld();
        var w = world;
        w.Start(() =>
        {
            sheets?.Invoke(w);
            StoredSettings.SetString(Savegame.Key, Savegame.Write(Data));
        });
        return w;
    }

    /// <summary>The enclosure with that id, its page shown so that its elements can be tapped.</summary>
    public static T Open<T>(TestWorld world, int id)
        where T : Enclosure
    {
        world.GoTo(id);
        return Enclosure<T>(world, id);
    }

    public static T Enclosure<T>(TestWorld world, int id)
        where T : Enclosure
    {
        var found = world.Refs.EnclosureManager.Enclosures.OfType<T>().FirstOrDefault(e => e.Data?.ConfigId == id);
        return found ?? throw new InvalidOperationException($"No {typeof(T).Name} with id {id}");
    }

    public static EnclosureData Record(TestWorld world, int id) => world.Player.EnclosuresSavegame!.EnclosureDatas[id];

    /// <summary>The products sheet with one harvest time changed.</summary>
    public static void HarvestTime(TestWorld world, int productId, int seconds)
    {
        var text = File.ReadAllText(Path.Combine(Application.AssetsPath, "Configs", "Products.json"));
        var sheet = world.Config.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(text, (int)ConfigSheetIds.Products);
        sheet.ConfigItems.First(p => p.Id == productId).HarvestTime = seconds;
    }
}
