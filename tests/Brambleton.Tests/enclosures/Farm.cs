using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;

namespace Brambleton.Tests.Enclosures;

/// <summary>Short ways to the farm of a test world.</summary>
internal static class Farm
{
    public static EnclosureManager Enclosures(this TestWorld world) => world.Refs.EnclosureManager;

    public static FieldEnclosure FirstFields(this TestWorld world) => (FieldEnclosure)world.Enclosures().Enclosures[0];

    public static Field Field(this TestWorld world, int index) => world.FirstFields().Fields[index];

    public static FieldData.CurrentMode Mode(this TestWorld world, int index) => world.Field(index).Fielddata!.FieldMode;

    public static EnclosureData Record(this TestWorld world, int id) => world.Player.EnclosuresSavegame!.EnclosureDatas[id];

    /// <summary>The tutorial lets only its own taps through; most tests play a farm past it.</summary>
    public static TestWorld PastTutorial(this TestWorld world)
    {
        world.Player.TutorialFinished = true;
        // As the tutorial's end leaves it: nothing locked.
        world.Refs.TutorialManager.SetElementsInteractable(true);
        return world;
    }

    /// <summary>Goes to a page and lets the list come to rest.</summary>
    public static void GoTo(this TestWorld world, int page)
    {
        world.Enclosures().GoToEnclosure(page);
        world.Runner.RunUntil(() => !world.Refs.EnclosureSwipeList.IsScrolling && world.Enclosures().CurrentEnclosure == page, 300);
        world.Frames(2);
    }

    /// <summary>Plants the field and lets its crop ripen.</summary>
    public static void Ripen(this TestWorld world, int index)
    {
        world.Tap(world.Field(index));
        world.AdvanceSeconds(world.Field(index).Fielddata!.FieldProcess!.Duration + 1);
    }

    /// <summary>Presses on the field, moves the pointer by <paramref name="by"/> and releases there.</summary>
    public static void DragOn(this TestWorld world, Field field, Vector2 by)
    {
        var from = HeadlessRunner.CentreOf(field.GameObject);
        world.Drag(from, from + by, frames: 5);
        world.Frames(1);
    }

    /// <summary>Records for the enclosures 0 to <paramref name="count"/> - 1, the first <paramref name="unlocked"/> of
    /// them unlocked, written as the stored savegame of the next start.</summary>
    public static void StoreFarm(this TestWorld world, int count, int unlocked)
    {
        var records = world.Player.EnclosuresSavegame!.EnclosureDatas;
        for (int id = records.Count; id < count; id++)
        {
            records.Add(new EnclosureData { ConfigId = id, PossibleStock = 10, RequiredProductAmount = 1 });
        }

        records.RemoveRange(count, records.Count - count);
        for (int id = 0; id < count; id++)
        {
            records[id].Unlocked = id < unlocked;
        }

        world.Pause();
    }
}
