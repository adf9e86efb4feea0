using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brambleton.Engine;
using Brambleton.Engine.Json;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Modules.ConfigModule;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// Makes a loaded savegame safe to play before the managers see it. A savegame can be damaged by another tool, a
/// full disk or an older build; rather than lose a farm over one bad value, each fault is repaired on its own and
/// logged, and the game keeps the original document aside.
/// </summary>
public static class SavegameRepair
{
    /// <summary>Where the document as it was before a repair is kept.</summary>
    public const string BeforeRepairKey = "Savegame.beforeRepair";

    /// <summary>Gold stays this far below the 64-bit limit, so adding any payment can never wrap it negative.</summary>
    public const long MaxGold = long.MaxValue / 2;

    /// <summary>Stock and counters stay this far below the 32-bit limit, for the same reason.</summary>
    public const int MaxCount = int.MaxValue / 2;

    /// <summary>At most this many customers wait at the gate.</summary>
    public const int MaxCustomers = 5;

    /// <summary>The capacity of a stock before any upgrade.</summary>
    public const int BaseStock = 10;

    private const int SlackSeconds = 60;

    /// <summary>
    /// Reads a document the plain reader refused, member by member: a value of the wrong type is left at its start
    /// value, a number too large for its member is clamped, a list element that cannot be read is dropped. False
    /// when the text is not JSON at all (truncated, say); nothing can be saved from it then. The repairs are added to
    /// <paramref name="repairs"/> for the caller to log.
    /// </summary>
    public static bool TrySalvage(string? text, out PlayerData? data, List<string> repairs)
    {
        data = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        int before = repairs.Count;
        try
        {
            // An unpaired surrogate (\ud800) makes the reader throw wherever it meets it; as U+FFFD it is a
            // plain, if wrong, text that the salvage below treats like any other bad value.
            string mended = JsonText.WithoutLoneSurrogates(text);
            if (!ReferenceEquals(mended, text))
            {
                repairs.Add("unpaired surrogates in the text replaced by U+FFFD");
            }

            var root = JsonNode.Parse(mended, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (root is not JsonObject obj)
            {
                repairs.RemoveRange(before, repairs.Count - before);
                return false;
            }

            SalvageObject(obj, typeof(PlayerData), "Savegame", repairs);
            if (Savegame.TryRead(obj.ToJsonString(), out data, out _) && data is not null)
            {
                return true;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException or FormatException)
        {
            data = null;
        }

        repairs.RemoveRange(before, repairs.Count - before);
        return false;
    }

    /// <summary>
    /// Repairs a loaded tree in place against the sheets: enclosure records in id order without duplicates, gaps or
    /// ids the sheet does not know, no more slot records than an enclosure page shows, no negative or runaway
    /// numbers, levels within their sheets, customers that name real products, timers that end within their
    /// duration. Each repair is logged; the list of them is returned (empty for a sound savegame).
    /// </summary>
    public static List<string> Run(PlayerData data, IConfigModule? config)
    {
        var repairs = new List<string>();
        var enclosures = config?.GetSheet<EnclosuresConfigSheet, EnclosuresConfigItem>((int)ConfigSheetIds.Enclosures);
        int maxId = enclosures is { ConfigItems.Count: > 0 } ? enclosures.GetMaxValue() : -1;

        RepairPlayer(data, config, repairs);
        if (data.EnclosuresSavegame is { } savegame)
        {
            RepairEnclosureList(savegame, enclosures, maxId, repairs);
            foreach (var record in savegame.EnclosureDatas)
            {
                RepairEnclosure(record, enclosures, config, repairs);
            }
        }

        RepairCustomers(data, maxId, repairs);
        RepairProcesses(data, repairs);
        foreach (string line in repairs)
        {
            Log.Warning("Savegame repair: " + line);
        }

        return repairs;
    }

    private static void RepairPlayer(PlayerData data, IConfigModule? config, List<string> repairs)
    {
        data.Gold = Clamp(data.Gold, 0, MaxGold, "Gold", repairs);
        data.CustomerCounter = Clamp(data.CustomerCounter, 1, MaxCount, "CustomerCounter", repairs);
        data.ReduceCustomerTimerValue = Clamp(data.ReduceCustomerTimerValue, 0, MaxCount, "ReduceCustomerTimerValue", repairs);
        data.SumUnlockedEnclosures = Clamp(data.SumUnlockedEnclosures, 1, MaxCount, "SumUnlockedEnclosures", repairs);
        data.SumPlantedTomatoes = Clamp(data.SumPlantedTomatoes, 0, MaxCount, "SumPlantedTomatoes", repairs);
        data.CurrentCustomerMultiplier = Clamp(data.CurrentCustomerMultiplier, 1, 1000, "CurrentCustomerMultiplier", repairs);

        var video = config?.GetSheet<VideoincomeConfigSheet, VideoincomeConfigItem>((int)ConfigSheetIds.UpgradeVideoIncome);
        int maxVideo = video is { ConfigItems.Count: > 0 } ? Math.Min(video.GetMaxValue(), video.ConfigItems.Count - 1) : MaxCount;
        data.UpgradeVideoincomeCurrentLevel = Clamp(data.UpgradeVideoincomeCurrentLevel, 0, Math.Max(maxVideo, 0), "UpgradeVideoincomeCurrentLevel", repairs);
        if (!float.IsFinite(data.CurrentPercentageVideos) || data.CurrentPercentageVideos < 0)
        {
            float factor = video is not null && data.UpgradeVideoincomeCurrentLevel < video.ConfigItems.Count
                ? video.ConfigItems[data.UpgradeVideoincomeCurrentLevel].CurrentIncome
                : 1f;
            repairs.Add($"CurrentPercentageVideos {data.CurrentPercentageVideos.ToString(CultureInfo.InvariantCulture)} set to {factor.ToString(CultureInfo.InvariantCulture)}");
            data.CurrentPercentageVideos = factor;
        }

        foreach (string key in data.Achievements.Keys.ToList())
        {
            data.Achievements[key] = Clamp(data.Achievements[key], 0, MaxCount, $"Achievements[{key}]", repairs);
        }
    }

    /// <summary>The enclosure code reads record n as enclosure n; make that true.</summary>
    private static void RepairEnclosureList(EnclosuresSavegame savegame, EnclosuresConfigSheet? sheet, int maxId, List<string> repairs)
    {
        var list = savegame.EnclosureDatas;
        int nulls = list.RemoveAll(r => r is null);
        if (nulls > 0)
        {
            repairs.Add($"{nulls} empty enclosure record(s) dropped");
        }

        if (sheet is not null && maxId >= 0)
        {
            foreach (var outside in list.Where(r => r.ConfigId < 0 || r.ConfigId > maxId).ToList())
            {
                repairs.Add($"enclosure record {outside.ConfigId} dropped: the sheet has enclosures 0 to {maxId}");
                list.Remove(outside);
            }
        }
        else
        {
            foreach (var outside in list.Where(r => r.ConfigId < 0).ToList())
            {
                repairs.Add($"enclosure record {outside.ConfigId} dropped: ids start at 0");
                list.Remove(outside);
            }
        }

        var seen = new HashSet<int>();
        foreach (var record in list.ToList())
        {
            if (!seen.Add(record.ConfigId))
            {
                // The game always took the first record of an id; the later copies were never played.
                repairs.Add($"duplicate enclosure record {record.ConfigId} dropped");
                list.Remove(record);
            }
        }

        bool ordered = true;
        for (int i = 1; i < list.Count; i++)
        {
            ordered &= list[i - 1].ConfigId < list[i].ConfigId;
        }

        if (!ordered)
        {
            repairs.Add("enclosure records put back in id order");
            list.Sort((a, b) => a.ConfigId.CompareTo(b.ConfigId));
        }

        if (list.Count == 0)
        {
            return;
        }

        // Enclosures unlock strictly one after another: a record that is missing or locked before an unlocked one
        // was unlocked too. Filling the gap keeps the later enclosures reachable.
        int lastUnlocked = list.FindLastIndex(r => r.Unlocked);
        int lastUnlockedId = lastUnlocked >= 0 ? list[lastUnlocked].ConfigId : 0;
        int highest = list[^1].ConfigId;
        var byId = list.ToDictionary(r => r.ConfigId);
        list.Clear();
        for (int id = 0; id <= highest; id++)
        {
            if (!byId.TryGetValue(id, out var record))
            {
                record = NewRecord(id, id <= lastUnlockedId);
                repairs.Add($"missing enclosure record {id} added" + (record.Unlocked ? ", unlocked as the later ones are" : string.Empty));
            }
            else if (!record.Unlocked && id < lastUnlockedId)
            {
                repairs.Add($"enclosure {id} marked unlocked: enclosure {lastUnlockedId} after it is unlocked");
                record.Unlocked = true;
            }

            list.Add(record);
        }

        if (sheet is not null && sheet.ConfigItems.Count > 0 && sheet.ConfigItems[0].Type == EnclosureTypes.Field && !list[0].Unlocked)
        {
            repairs.Add("enclosure 0 marked unlocked: the first field is never locked");
            list[0].Unlocked = true;
        }
    }

    private static EnclosureData NewRecord(int id, bool unlocked) => new()
    {
        ConfigId = id,
        Unlocked = unlocked,
        PossibleStock = BaseStock,
        CurrentStock = 0,
        RequiredProductAmount = 1,
    };

    private static void RepairEnclosure(EnclosureData record, EnclosuresConfigSheet? sheet, IConfigModule? config, List<string> repairs)
    {
        string at = $"enclosure {record.ConfigId}";
        record.CurrentStock = Clamp(record.CurrentStock, 0, MaxCount, at + " CurrentStock", repairs);
        record.UpgradeStock = Clamp(record.UpgradeStock, 0, MaxCount, at + " UpgradeStock", repairs);
        record.UpgradeCustomerwish = Clamp(record.UpgradeCustomerwish, 0, MaxCount, at + " UpgradeCustomerwish", repairs);

        // Levels beyond their sheet would price the next level from a row that does not exist.
        var row = sheet is not null && record.ConfigId < sheet.ConfigItems.Count ? sheet.ConfigItems[record.ConfigId] : null;
        if (row is not null && config is not null)
        {
            var stockSheet = FindSheet<StockamountConfigItem>(config, row.TableUpgradeStockamount);
            if (stockSheet is { ConfigItems.Count: > 0 } && record.UpgradeStock > LastLevel(stockSheet.ConfigItems[^1].Upgrade, stockSheet.ConfigItems.Count))
            {
                record.UpgradeStock = Clamp(record.UpgradeStock, 0, LastLevel(stockSheet.ConfigItems[^1].Upgrade, stockSheet.ConfigItems.Count), at + " UpgradeStock", repairs);
            }

            var demandSheet = FindSheet<CustomerwishConfigItem>(config, row.TableUpgradeCustomerwish);
            if (demandSheet is { ConfigItems.Count: > 0 } && record.UpgradeCustomerwish > LastLevel(demandSheet.ConfigItems[^1].Upgrade, demandSheet.ConfigItems.Count))
            {
                record.UpgradeCustomerwish = Clamp(record.UpgradeCustomerwish, 0, LastLevel(demandSheet.ConfigItems[^1].Upgrade, demandSheet.ConfigItems.Count), at + " UpgradeCustomerwish", repairs);
            }
        }

        // Capacity and wish grow only with their levels; below that nothing could be harvested or sold.
        record.PossibleStock = Clamp(record.PossibleStock, BaseStock + record.UpgradeStock, MaxCount, at + " PossibleStock", repairs);
        record.RequiredProductAmount = Clamp(record.RequiredProductAmount, 1 + record.UpgradeCustomerwish, MaxCount, at + " RequiredProductAmount", repairs);

        // Bought slots and animals are kept whatever a sheet says (a downloaded SlotCosts with fewer rows only
        // leaves the slots past its rows without a price); only what no enclosure page can show is dropped.
        record.Fields.RemoveAll(f => f is null);
        record.Animals.RemoveAll(a => a is null);
        record.Productions.RemoveAll(p => p is null);
        Trim(record.Fields, FieldEnclosure.FieldCount, at + " fields", repairs);
        Trim(record.Animals, AnimalEnclosure.MaxAnimals, at + " animals", repairs);
        Trim(record.Productions, ProductionEnclosure.SlotCount, at + " production slots", repairs);

        for (int i = 0; i < record.Fields.Count; i++)
        {
            var field = record.Fields[i];
            if (!Enum.IsDefined(field.FieldMode))
            {
                repairs.Add($"{at} field {i}: unknown state {(int)field.FieldMode} made empty");
                field.FieldMode = FieldData.CurrentMode.Empty;
                field.FieldProcess = null;
            }
        }

        for (int i = 0; i < record.Productions.Count; i++)
        {
            var production = record.Productions[i];
            if (!Enum.IsDefined(production.ProductionMode))
            {
                repairs.Add($"{at} production slot {i}: unknown state {(int)production.ProductionMode} made empty");
                production.ProductionMode = ProductionData.CurrentMode.Empty;
                production.ProductionProcess = null;
            }
        }

        // Animals drop goods only while the goods lying about and the stock fit the capacity, and every good lying
        // about is an object on the page: more than the capacity can only be damage.
        int room = record.PossibleStock;
        for (int i = 0; i < record.Animals.Count; i++)
        {
            var animal = record.Animals[i];
            animal.Products = Clamp(animal.Products, 0, room, $"{at} animal {i} Products", repairs);
            room -= animal.Products;
            if (!Enum.IsDefined(animal.AnimalMode))
            {
                // Without a timer the animal enclosure starts it producing again.
                repairs.Add($"{at} animal {i}: unknown state {(int)animal.AnimalMode} set to producing");
                animal.AnimalMode = AnimalData.CurrentMode.Producing;
                animal.AnimalProcess = null;
            }
        }
    }

    /// <summary>The highest level that can stand in a record: the sheet's last <c>Upgrade</c>, and never a level
    /// whose row is missing.</summary>
    private static int LastLevel(int lastUpgrade, int rows) => Math.Max(0, Math.Min(lastUpgrade, rows));

    private static ConfigSheet<TItem>? FindSheet<TItem>(IConfigModule config, string? name)
        where TItem : ConfigItem
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        ConfigSheet<TItem>? found = null;
        foreach (var sheet in config.GetSheets().Values)
        {
            if (sheet.Name == name && sheet is ConfigSheet<TItem> typed)
            {
                found = typed;
            }
        }

        return found;
    }

    private static void RepairCustomers(PlayerData data, int maxId, List<string> repairs)
    {
        var customers = data.Customers;
        int empty = customers.RemoveAll(c => c is null);
        if (empty > 0)
        {
            repairs.Add($"{empty} empty customer record(s) dropped");
        }

        int records = data.EnclosuresSavegame?.EnclosureDatas.Count ?? 0;
        for (int i = customers.Count - 1; i >= 0; i--)
        {
            var c = customers[i];
            bool known = c.ProductId >= 0 && (maxId < 0 ? c.ProductId < Math.Max(records, 1) : c.ProductId <= maxId);
            if (!known || c.wishType != CustomerData.WishTypes.ProductWish)
            {
                repairs.Add($"customer {i} dropped: it wished for product {c.ProductId} ({c.wishType})");
                customers.RemoveAt(i);
            }
            else if (c.Amount < 1 || c.Amount > MaxCount)
            {
                // A negative wish would pay the player for taking goods away.
                int amount = Math.Clamp(c.Amount, 1, MaxCount);
                repairs.Add($"customer {i} wish amount {c.Amount} set to {amount}");
                c.Amount = amount;
            }
        }

        if (customers.Count > MaxCustomers)
        {
            repairs.Add($"{customers.Count - MaxCustomers} customer(s) beyond the five at the gate dropped");
            customers.RemoveRange(MaxCustomers, customers.Count - MaxCustomers);
        }

        if (data.SuperCustomerData is { } wishes)
        {
            int limit = maxId >= 0 ? maxId : Math.Max(records - 1, 0);
            wishes.FirstProductId = WishProduct(wishes.FirstProductId, limit, "first", repairs);
            wishes.SecondProductId = WishProduct(wishes.SecondProductId, limit, "second", repairs);
            wishes.ThirdProductId = WishProduct(wishes.ThirdProductId, limit, "third", repairs);
            wishes.FirstAmount = Clamp(wishes.FirstAmount, 1, MaxCount, "super customer first amount", repairs);
            wishes.SecondAmount = Clamp(wishes.SecondAmount, 1, MaxCount, "super customer second amount", repairs);
            wishes.ThirdAmount = Clamp(wishes.ThirdAmount, 1, MaxCount, "super customer third amount", repairs);
        }
    }

    /// <summary>A wish for a product that does not exist becomes one for the first crop, which every farm has.</summary>
    private static int WishProduct(int id, int maxId, string which, List<string> repairs)
    {
        if (id >= 0 && id <= maxId)
        {
            return id;
        }

        repairs.Add($"super customer {which} wish for product {id} changed to product 0");
        return 0;
    }

    private static void RepairProcesses(PlayerData data, List<string> repairs)
    {
        DateTime now = ProcessModule.GetNow();
        CheckProcess(data.RewardProcess, "RewardProcess", now, repairs);
        CheckProcess(data.CustomerProcess, "CustomerProcess", now, repairs);
        CheckProcess(data.CustomerVideoProcess, "CustomerVideoProcess", now, repairs);
        CheckProcess(data.SuperCustomerSpawningProcess, "SuperCustomerSpawningProcess", now, repairs);
        CheckProcess(data.SuperCustomerServingProcess, "SuperCustomerServingProcess", now, repairs);
        foreach (var e in data.EnclosuresSavegame?.EnclosureDatas ?? new List<EnclosureData>())
        {
            string at = $"enclosure {e.ConfigId}";
            CheckProcess(e.SpeedProcess, at + " SpeedProcess", now, repairs);
            CheckProcess(e.AchievementProcess, at + " AchievementProcess", now, repairs);
            for (int i = 0; i < e.Fields.Count; i++)
            {
                CheckProcess(e.Fields[i].FieldProcess, $"{at} field {i}", now, repairs);
            }

            for (int i = 0; i < e.Animals.Count; i++)
            {
                CheckProcess(e.Animals[i].AnimalProcess, $"{at} animal {i}", now, repairs);
            }

            for (int i = 0; i < e.Productions.Count; i++)
            {
                CheckProcess(e.Productions[i].ProductionProcess, $"{at} production slot {i}", now, repairs);
            }
        }
    }

    /// <summary>
    /// A timer never has more left than its duration. One that does was started under a clock set forward (or its
    /// end was damaged) and would hold its slot for years: it ends within its duration from now instead.
    /// </summary>
    private static void CheckProcess(Process? process, string name, DateTime now, List<string> repairs)
    {
        if (process is null)
        {
            return;
        }

        int duration = Math.Max(process.Duration, 0);
        if (process.Duration < 0)
        {
            repairs.Add($"{name}: duration {process.Duration} set to 0");
            process.Duration = 0;
        }

        DateTime end = process.StoredEndTime;
        if (end.Ticks == 0 || end <= now)
        {
            return;
        }

        if ((end - now).TotalSeconds > duration + SlackSeconds)
        {
            DateTime newEnd = now.AddSeconds(duration);
            repairs.Add($"{name}: end {end.ToString("o", CultureInfo.InvariantCulture)} lies beyond its {duration} s from now; it ends at {newEnd.ToString("o", CultureInfo.InvariantCulture)}");
            if (process.StartTime > now)
            {
                process.StartTime = now;
            }

            process.EndTime = newEnd;
        }
    }

    private static void Trim<T>(List<T> list, int slots, string what, List<string> repairs)
    {
        if (list.Count > slots)
        {
            repairs.Add($"{what}: {list.Count - slots} record(s) beyond the {slots} an enclosure holds dropped");
            list.RemoveRange(slots, list.Count - slots);
        }
    }

    private static int Clamp(int value, int min, int max, string what, List<string> repairs)
    {
        int clamped = Math.Clamp(value, min, Math.Max(min, max));
        if (clamped != value)
        {
            repairs.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {value} set to {clamped}"));
        }

        return clamped;
    }

    private static long Clamp(long value, long min, long max, string what, List<string> repairs)
    {
        long clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            repairs.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {value} set to {clamped}"));
        }

        return clamped;
    }

    // ----- salvage: reading a document member by member -----

    private static void SalvageObject(JsonObject obj, Type type, string path, List<string> repairs)
    {
        foreach (var (name, value) in obj.ToList())
        {
            Type? memberType = MemberType(type, name);
            if (memberType is null || value is null)
            {
                continue;
            }

            if (!Salvage(value, memberType, path + "." + name, repairs, out JsonNode? replacement))
            {
                repairs.Add($"{path}.{name} = {Shorten(value.ToJsonString())} is no {Describe(memberType)}; left at its start value");
                obj.Remove(name);
            }
            else if (replacement is not null)
            {
                obj[name] = replacement;
            }
        }
    }

    /// <summary>True when the node can be read as the type, possibly after repairs inside it; a replacement node is
    /// handed back when the node itself had to change (a clamped number).</summary>
    private static bool Salvage(JsonNode node, Type type, string path, List<string> repairs, out JsonNode? replacement)
    {
        replacement = null;
        if (Reads(node, type))
        {
            return true;
        }

        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (node is JsonValue number && number.GetValueKind() == JsonValueKind.Number && IsInteger(target)
            && double.TryParse(number.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && !double.IsNaN(d))
        {
            long clamped = target == typeof(long) ? (d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d)
                : (long)Math.Clamp(d, int.MinValue, int.MaxValue);
            repairs.Add($"{path} = {Shorten(number.ToJsonString())} does not fit; read as {clamped.ToString(CultureInfo.InvariantCulture)}");
            replacement = JsonValue.Create(clamped);
            return true;
        }

        if (node is JsonArray array && ElementType(target) is { } element)
        {
            for (int i = array.Count - 1; i >= 0; i--)
            {
                var item = array[i];
                if (item is null)
                {
                    continue;
                }

                if (!Salvage(item, element, $"{path}[{i}]", repairs, out JsonNode? fixedItem))
                {
                    repairs.Add($"{path}[{i}] = {Shorten(item.ToJsonString())} is no {Describe(element)}; dropped");
                    array.RemoveAt(i);
                }
                else if (fixedItem is not null)
                {
                    array[i] = fixedItem;
                }
            }

            return Reads(array, type);
        }

        if (node is JsonObject map && MapValueType(target) is { } valueType)
        {
            foreach (var (key, value) in map.ToList())
            {
                if (value is null)
                {
                    continue;
                }

                if (!Salvage(value, valueType, $"{path}[{key}]", repairs, out JsonNode? fixedValue))
                {
                    repairs.Add($"{path}[{key}] = {Shorten(value.ToJsonString())} is no {Describe(valueType)}; dropped");
                    map.Remove(key);
                }
                else if (fixedValue is not null)
                {
                    map[key] = fixedValue;
                }
            }

            return Reads(map, type);
        }

        if (node is JsonObject record && target.IsClass && target != typeof(string))
        {
            SalvageObject(record, target, path, repairs);
            return Reads(record, type);
        }

        return false;
    }

    private static bool Reads(JsonNode node, Type type)
    {
        try
        {
            global::Brambleton.Engine.Json.FullJsonSerializer.FromJson(node.ToJsonString(), type);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The type of the member the full serializer reads under that name (case ignored), or null.</summary>
    private static Type? MemberType(Type type, string name)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(all | BindingFlags.DeclaredOnly))
            {
                if (!string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase) || member.IsDefined(typeof(JsonExcludeAttribute)))
                {
                    continue;
                }

                bool marked = member.IsDefined(typeof(JsonIncludePrivateAttribute));
                switch (member)
                {
                    case FieldInfo f when (f.IsPublic && !f.IsInitOnly) || marked:
                        return f.FieldType;
                    case PropertyInfo p when (p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true) || marked:
                        return p.PropertyType;
                }
            }
        }

        return null;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static Type? MapValueType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string)
            ? type.GetGenericArguments()[1]
            : null;

    private static bool IsInteger(Type type) => type == typeof(int) || type == typeof(long) || type.IsEnum;

    private static string Describe(Type type)
    {
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(int) || target == typeof(long) || target.IsEnum)
        {
            return "whole number";
        }

        if (target == typeof(float) || target == typeof(double))
        {
            return "number";
        }

        if (target == typeof(bool))
        {
            return "true or false";
        }

        if (target == typeof(DateTime))
        {
            return "date and time";
        }

        if (target == typeof(string))
        {
            return "text";
        }

        return ElementType(target) is not null ? "list" : "record";
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
