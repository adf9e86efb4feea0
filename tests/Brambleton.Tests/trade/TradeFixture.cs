using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Trade;

/// <summary>Farms stored before the game starts, and taps on customers the way a player makes them.</summary>
public static class TradeFixture
{
    /// <summary>A stored farm past the tutorial: enclosures 0 to <paramref name="lastUnlocked"/> unlocked and the
    /// next one locked (none when every enclosure of the sheet is unlocked), left just now.</summary>
    public static PlayerData Farm(TestWorld world, int lastUnlocked = 0, int enclosureCount = 22)
    {
        var data = PlayerData.NewGame(7, 1234567890123456);
        data.TutorialStepOne = data.TutorialStepTwo = data.TutorialStepThree = data.TutorialStepFour = true;
        data.TutorialStepFive = data.TutorialStepSix = data.TutorialStepSeven = data.TutorialFinished = true;
        data.CustomerCounter = 22;
        data.LogoutTime = world.Clock.UtcNow;
        data.EnclosuresSavegame = new EnclosuresSavegame();
        for (int id = 0; id <= lastUnlocked + 1 && id < enclosureCount; id++)
        {
            data.EnclosuresSavegame.EnclosureDatas.Add(new EnclosureData
            {
                ConfigId = id,
                Unlocked = id <= lastUnlocked,
                PossibleStock = 10,
                RequiredProductAmount = 1,
            });
        }

        return data;
    }

    public static CustomerData Wish(int productId, int amount, bool locked = false) =>
        new() { ProductId = productId, Amount = amount, wishType = CustomerData.WishTypes.ProductWish, HasLockedWish = locked };

    /// <summary>A running customer timer as it is stored: started <paramref name="secondsAgo"/> before now.</summary>
    public static CustomerProcess StoredTimer(TestWorld world, int duration, int secondsAgo)
    {
        var p = new CustomerProcess { Type = CustomerProcess.ProcessType.Wish, Duration = duration };
        p.StartTime = world.Clock.UtcNow.AddSeconds(-secondsAgo);
        p.EndTime = p.StartTime.AddSeconds(duration);
        return p;
    }

    /// <summary>Starts the world on a stored farm; <paramref name="before"/> runs once the sheets are loaded.</summary>
    public static TestWorld StartWith(this TestWorld world, PlayerData data, Action? before = null) =>
        world.Start(() =>
        {
            before?.Invoke();
            StoredSettings.SetString(Savegame.Key, Savegame.Write(data));
        });

    public static CustomerManager Customers(this TestWorld world) => world.Refs.CustomerManager;

    public static SuperCustomerManager SuperCustomers(this TestWorld world) => world.Refs.SuperCustomerManager;

    public static EnclosureData Enclosure(this TestWorld world, int id) => world.Player.EnclosuresSavegame!.EnclosureDatas.Find(e => e.ConfigId == id)!;

    /// <summary>Taps a point of the hit box that no other figure covers, as a player would; figures walk, so
    /// it waits a little when this one is hidden behind others.</summary>
    public static void TapFigure(this TestWorld world, Image hitbox)
    {
        for (int attempt = 0; attempt < 600; attempt++)
        {
            if (FreePoint(hitbox) is { } p)
            {
                world.TapAt(p);
                return;
            }

            world.Frames(1);
        }

        throw new InvalidOperationException($"'{hitbox.GameObject.Parent?.Name}' stayed covered");
    }

    public static void TapCustomer(this TestWorld world, Customer c) => world.TapFigure(c.ImgHitbox!);

    /// <summary>The super customer dialog, as the dialog manager created it at start.</summary>
    public static SupercustomerDialog Dialog(this TestWorld world) =>
        DialogContainer.Instance.Get<SupercustomerDialog>() ?? throw new InvalidOperationException("No super customer dialog");

    /// <summary>Lets frames run with longer steps, so walks of many seconds take few frames.</summary>
    public static void RunSeconds(this TestWorld world, float seconds, float step = 0.1f)
    {
        float old = world.Runner.FrameSeconds;
        world.Runner.FrameSeconds = step;
        world.Runner.RunSeconds(seconds);
        world.Runner.FrameSeconds = old;
    }

    private static Vector2? FreePoint(Image hitbox)
    {
        if (!hitbox.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var t = hitbox.Transform;
        var r = t.Rect;
        for (float fy = 0.15f; fy < 1f; fy += 0.14f)
        {
            for (float fx = 0.2f; fx < 1f; fx += 0.2f)
            {
                var p = t.TransformPoint(new Vector2(r.XMin + (r.Width * fx), r.YMin + (r.Height * fy)));
                if (EventSystem.RaycastTop(p) == hitbox.GameObject)
                {
                    return p;
                }
            }
        }

        return null;
    }
}
