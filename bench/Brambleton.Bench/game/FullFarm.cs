/*
 * Fills a PlayerData by hand from the config sheets. Create makes one record per enclosure row,
 * with one busy slot for each slot-cost row of that enclosure, then adds the customers and the
 * timers that belong to the farm as a whole. Every timer is set by Timer, which takes the running
 * number n as its salt to keep the timers from all ending together.
 */
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Processes;

namespace Brambleton.Bench.Game;

/// <summary>
/// The largest farm the sheets allow, as a savegame: every enclosure unlocked, every field, animal and production
/// slot bought and busy, all stars with their reward timers, stock and demand upgraded to the top, five customers
/// waiting, a super customer being served and every other timer running.
/// </summary>
public static class FullFarm
{
    /// <summary>Timers as the sheets make them: they end over the next minutes and hours.</summary>
    public static PlayerData Create(IConfigModule config, DateTime now) => Create(config, now, busyFor: null);

    /// <summary>
    /// With <paramref name="busyFor"/> every timer still has that long to run, so that frames timed for a while see
    /// a farm that keeps working without any timer ending (the steady state).
    /// </summary>
    public static PlayerData Create(IConfigModule config, DateTime now, TimeSpan? busyFor)
    {
        // The sheets must be loaded before this call: the ! only quiets the compiler, so an absent
        // sheet shows up as a null reference at its first use.
        var enclosures = config.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures)!;
        var products = config.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products)!;
        var slots = config.GetSheet<SlotcostsConfigSheet, SlotcostsConfigItem>((int)ConfigSheetIds.Slotcosts)!;
        var data = PlayerData.NewGame(1804289383, 1234567890123456);
        data.Gold = 987654;
        data.LogoutTime = now;
        data.TutorialStepOne = data.TutorialStepTwo = data.TutorialStepThree = data.TutorialStepFour = true;
        data.TutorialStepFive = data.TutorialStepSix = data.TutorialStepSeven = data.TutorialFinished = true;
        data.SumUnlockedEnclosures = enclosures.ConfigItems.Count;
        data.CustomerCounter = 500;
        var video = config.GetSheet<VideoincomeConfigSheet, VideoincomeConfigItem>((int)ConfigSheetIds.UpgradeVideoIncome)!;
        data.UpgradeVideoincomeCurrentLevel = video.GetMaxValue();
        // The last row is taken as the top level, which relies on the sheet's rows standing in
        // rising order.
        data.CurrentPercentageVideos = video.ConfigItems[^1].CurrentIncome;
        data.EnclosuresSavegame = new EnclosuresSavegame();
        // Numbers the timers; pass n++ with each new one, or two timers get the same offset.
        int n = 0;
        foreach (var row in enclosures.ConfigItems)
        {
            int id = row.Id;
            // The enclosure's id serves as a position in the product list, so the product rows
            // must stand in the order of the enclosure ids, counted from 0.
            int harvest = products.ConfigItems[id].HarvestTime;
            int slotCount = slots.ConfigItems.Count(s => s.EnclosureId == id);
            // Stock and demand sheets alternate by enclosure: enclosure 0 has demand in sheet 5
            // and stock in 6, enclosure 3 has them in 11 and 12. A new sheet id inside this range
            // would break both formulas.
            int stockLevels = config.GetSheet<StockamountConfigSheet, StockamountConfigItem>(6 + (2 * id))!.GetMaxValue();
            int demandLevels = config.GetSheet<CustomerwishConfigSheet, CustomerwishConfigItem>(5 + (2 * id))!.GetMaxValue();
            // The derived values must agree with the levels. Stock room is 10 plus one per level,
            // so 20 levels give 30. The demand level counts from 0 but the amount from 1, so a top
            // value of 8 gives level 7 and amount 8.
            var record = new EnclosureData
            {
                ConfigId = id,
                Unlocked = true,
                UpgradeStock = stockLevels,
                PossibleStock = 10 + stockLevels,
                UpgradeCustomerwish = demandLevels - 1,
                RequiredProductAmount = demandLevels,
                CurrentStock = 5,
                HasBronzeStar = true,
                HasSilverStar = true,
                HasGoldStar = true,
                AchievementProcess = Timer(new AchievementProcess(), 1800, now, busyFor, n++),
            };
            // Set to the row's gold star value, to agree with the star flags above. Rows without a
            // name share the empty key, and the last one wins.
            data.Achievements[row.Name ?? string.Empty] = row.GoldStar;
            for (int s = 0; s < slotCount; s++)
            {
                // The mode is written twice, to the slot and to its process, and the two must
                // match. Any type other than field and animal becomes a production.
                switch (row.Type)
                {
                    case EnclosureTypes.Field:
                        record.Fields.Add(new FieldData
                        {
                            FieldMode = FieldData.CurrentMode.Planted,
                            FieldProcess = Timer(new FieldProcess { ProcessMode = FieldData.CurrentMode.Planted }, harvest, now, busyFor, n++),
                        });
                        break;
                    case EnclosureTypes.Animal:
                        record.Animals.Add(new AnimalData
                        {
                            AnimalMode = AnimalData.CurrentMode.Producing,
                            AnimalProcess = Timer(new AnimalProcess { ProcessMode = AnimalData.CurrentMode.Producing }, harvest, now, busyFor, n++),
                        });
                        break;
                    default:
                        record.Productions.Add(new ProductionData
                        {
                            ProductionMode = ProductionData.CurrentMode.Producing,
                            ProductionProcess = Timer(new ProductionProcess { ProcessMode = ProductionData.CurrentMode.Producing }, harvest, now, busyFor, n++),
                        });
                        break;
                }
            }

            data.EnclosuresSavegame.EnclosureDatas.Add(record);
        }

        // Only the first enclosure gets a speed timer, so the sheet needs at least one row.
        data.EnclosuresSavegame.EnclosureDatas[0].SpeedProcess = Timer(new SpeedProcess(), 3600, now, busyFor, n++);
        for (int c = 0; c < 5; c++)
        {
            // Spreads the five customers over the products: 0, 5, 10, 15 and 20 with 22
            // enclosures. With 12 the remainder wraps them to 0, 5, 10, 3 and 8, so the index
            // below stays in range.
            int product = (c * 5) % enclosures.ConfigItems.Count;
            data.Customers.Add(new CustomerData { ProductId = product, Amount = data.EnclosuresSavegame.EnclosureDatas[product].RequiredProductAmount });
        }

        data.CustomerVideoProcess = Timer(new CustomerProcess { Type = CustomerProcess.ProcessType.Video }, 600, now, busyFor, n++);
        data.RewardProcess = Timer(new RewardProcess(), 1800, now, busyFor, n++);
        // These product ids are fixed and not wrapped like the customers' above, so the sheets
        // must have products 3, 9 and 17.
        data.SuperCustomerData = new SuperCustomerData
        {
            FirstProductId = 3,
            SecondProductId = 9,
            ThirdProductId = 17,
            FirstAmount = 12,
            SecondAmount = 9,
            ThirdAmount = 6,
        };
        data.SupercustomerCurrentProcessServing = true;
        data.ServingProcessHasStarted = true;
        data.SuperCustomerServingProcess = Timer(new SuperCustomerProcess(), 21600, now, busyFor, n++);
        return data;
    }

    /// <summary>A running timer. Without <paramref name="busyFor"/> it is part-way through its duration, at a point
    /// that differs from timer to timer.</summary>
    private static T Timer<T>(T process, int duration, DateTime now, TimeSpan? busyFor, int salt)
        where T : Process
    {
        // The duration passed in is ignored here, so the timer has the whole busy time ahead of
        // it. The salt adds 0 to 96 seconds: six hours with salt 100 gives 21,603 seconds.
        if (busyFor is { } busy)
        {
            duration = (int)busy.TotalSeconds + (salt % 97);
            process.Duration = duration;
            process.StartTime = now;
            process.EndTime = now.AddSeconds(duration);
            return process;
        }

        // 37 and 100 share no factor, so any 100 salts in a row give each percentage from 0 to 99
        // once. Salt 3 gives 11 %: an 1,800-second timer started 198 seconds ago and ends in
        // 1,602. The share stays below 100 %, so a positive duration always ends after now.
        int done = (int)(duration * ((salt * 37 % 100) / 100.0));
        process.Duration = duration;
        process.StartTime = now.AddSeconds(-done);
        process.EndTime = now.AddSeconds(duration - done);
        return process;
    }
}
