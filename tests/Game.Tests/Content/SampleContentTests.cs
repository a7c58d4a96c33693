/*
 * Walks the rows of the sample tables and asks the game's loaders for what each row names,
 * collecting failures instead of stopping at the first. The single test registers the content,
 * loads the tables, and starts the asset loader and the sound manager, then runs four groups of
 * rules: item assets, models, effects with sounds, and icons. Those rules call one small checker
 * per kind of address, which skips repeats through a shared set of keys and adds misses to a
 * shared list. The test ends by judging that list, the number of keys seen and the captured log.
 */
using System.Text.Json;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Lobby.World;
using Game.Race.Presentation;
using Game.Race.Sound;
using Game.UI;
using Sample;

namespace Game.Tests.Content;

/// <summary>
/// After the sample content the game's start-up registers (<see cref="SampleContent.RegisterAll"/>), every address
/// that a sample table row or a content asset names resolves through the game's own loaders: item data and trap data
/// assets of the race and of the lobby world's item game, their holding and using effects, projectiles, trap objects,
/// effects and sounds; the racer, costume and decoration models, materials and pictures; the race effect rows; every
/// sound key a row names and every sound row's clip; the icons of items, leagues, track items and abilities; the
/// lobby's interface effects. One table of rules over the rows: a row added without its content fails here by name.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SampleContentTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Misses are gathered here so that one run reports them together, each with the row or asset
    /// that named it.
    /// </summary>
    private readonly List<string> _missing = [];
    /// <summary>
    /// Keys start with a tag for the kind of check, so one address can be checked as a template and
    /// as an effect; the set's size also serves as the proof of coverage at the end.
    /// </summary>
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);
    /// <summary>
    /// Assigned by the test once the tables are loaded; Sound must not be called before that.
    /// </summary>
    private SoundManager _sound = null!;

    public SampleContentTests()
    {
        // Captures the log in memory so that the test can search it for "Not found" messages.
        Log.SetSinks(_log);
        // A fresh loader, as at start-up: one left by an earlier test may still hold that test's waiting loads.
        AddressableAssetLoader.Destroy();
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Log.SetSinks(new ConsoleLogSink());
    }

    private static DataTableManager Tables => DataTableManager.Instance;

    /// <summary>
    /// Finds a table by the row type's own name, so the class name and the table name must agree.
    /// An absent table gives no rows rather than an exception, and its rules then check nothing.
    /// </summary>
    private static IEnumerable<T> Rows<T>() where T : DataTableBase =>
        Tables.GetDataTableList(typeof(T).Name)?.DataList.Values.OfType<T>() ?? [];

    private T? Wait<T>(Task<T> task)
    {
        // Result is read only after the runtime has driven the task to its end, so it can't block
        // the thread that the load depends on. A load that never answers fails the test at once
        // instead of counting as a miss.
        Assert.True(_runtime.RunUntilComplete(task), "the load did not answer");
        return task.Result;
    }

    private Task<T?> Answer<T>(Action<Action<T?>> start) where T : class
    {
        // Turns a loader that answers by callback into a task that Wait can drive. TrySetResult
        // tolerates a second callback, which SetResult would answer with an exception.
        var done = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(v => done.TrySetResult(v));
        return done.Task;
    }

    /// <summary>
    /// Add returns true only when the key is new, so asking also records the key; call it only when
    /// the check will really follow.
    /// </summary>
    private bool First(string key) => _checked.Add(key);

    private void Miss(string source, string what) => _missing.Add($"{source}: {what}");

    // ---- the kinds of address, each through the loader the game uses for it ----

    private void Template(string source, string path, string name)
    {
        // An empty name means the row asks for nothing, and it is skipped before First so that it
        // doesn't count as a checked address.
        if (string.IsNullOrEmpty(name) || !First("T " + path + "|" + name)) return;
        // A successful load gives an object that is destroyed right after the null test, so that
        // loaded objects don't pile up over the rows.
        var made = Wait(ResourceManager.LoadObjectWhenAnswered(path, name, null, false, false));
        if (made is null) Miss(source, $"template {AddressableAssetLoader.CombinePath(path, name)}");
        else EngineObject.DestroyImmediate(made);
    }

    private void Effect(string source, string path, string name)
    {
        if (string.IsNullOrEmpty(name) || !First("E " + path + "|" + name)) return;
        var made = Wait(ResourceManager.LoadObjectWhenAnswered(path, name, null, false, false));
        if (made is null) Miss(source, $"effect {AddressableAssetLoader.CombinePath(path, name)}");
        else EngineObject.DestroyImmediate(made);
    }

    private byte[]? Data(string source, string path, string name, string extension = ResourceConfig.ASSET_EXTENSION)
    {
        // Loads on each call, because callers need the bytes even when another row has already
        // named the asset. First only keeps a miss from being reported twice, and as it is reached
        // only for null bytes, data assets that load add no "D" key.
        var bytes = Wait(ResourceManager.LoadWhenAnswered<byte[]>(path, name, extension));
        if (bytes is null && First("D " + path + "|" + name)) Miss(source, $"data asset {AddressableAssetLoader.CombinePath(path, name)}{extension}");
        return bytes;
    }

    private void Material(string source, string path, string name)
    {
        if (string.IsNullOrEmpty(name) || !First("M " + path + "|" + name)) return;
        if (Wait(ResourceManager.LoadWhenAnswered<Material>(path, name, ResourceConfig.MATERIAL_EXTENSION)) is null)
            Miss(source, $"material {AddressableAssetLoader.CombinePath(path, name)}");
    }

    private void Picture(string source, string path, string name)
    {
        if (string.IsNullOrEmpty(name) || !First("P " + path + "|" + name)) return;
        if (Wait(ResourceManager.LoadSprite(path, name)) is null) Miss(source, $"picture {AddressableAssetLoader.CombinePath(path, name)}");
    }

    private void Sprite(string source, ResourceManager.AtlasType atlas, string name)
    {
        // Unlike the checkers above, this one doesn't skip an empty name, so a row without an icon
        // name is looked up too.
        if (!First($"S {atlas}|{name}")) return;
        if (Wait(Answer<Sprite>(done => ResourceManager.LoadSprite(atlas, name, done))) is null) Miss(source, $"sprite {name} of the atlas {atlas}");
    }

    /// <summary>A sound key: its sound row, and that row's clip file in the folder of its sound type.</summary>
    private void Sound(string source, string? key)
    {
        if (string.IsNullOrEmpty(key) || !First("K " + key)) return;
        // A key is good only if its row exists and that row's clip exists; a missing clip is
        // reported under the sound row, not under the source that named the key.
        if (_sound.GetSoundOptionData(key) is not { } row) Miss(source, $"sound row {key}");
        else Clip($"sound row {key}", row);
    }

    private void Clip(string source, SoundOptionDataTable row)
    {
        // The key is the full file name, so sound rows that share a clip lead to one check.
        var file = SoundManager.SoundPath((SOUND_TYPE)row.SoundType) + row.ResName + SoundManager.SOUND_EXT;
        if (!First("C " + file)) return;
        // Resolving gives only a path, so the file itself must exist on disk as well.
        if (Assets.ResolvePath(file) is not { } path || !File.Exists(path)) Miss(source, $"sound clip {file}");
    }

    // ---- what a content asset names ----

    /// <summary>The holding and using effects, sounds, projectile, trap and effect group entries an item data asset names.</summary>
    private void ItemData(string source, byte[] bytes, byte[]? traps)
    {
        // The JSON elements are readable only while this document is open, so they must not be
        // kept beyond this method.
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        // A missing or non-string property becomes "", which the checkers for templates, effects
        // and sounds skip; Flag likewise treats anything but a literal true as false.
        static string Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        static bool Flag(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
        bool team = Text(root, "DedicatedType").Contains("Team", StringComparison.Ordinal);
        // The flag's name is built from the section's name: "HoldingData" is checked only when its
        // "HasHoldingData" is true.
        foreach (var part in new[] { "HoldingData", "UsingData" })
            if (root.TryGetProperty(part, out var p) && Flag(p, "Has" + part)) Template($"{source} {part}", Text(p, "EffectPath"), Text(p, "EffectName"));
        if (root.TryGetProperty("UsingSfx", out var use) && Flag(use, "HasUsingSfx")) Sound($"{source} UsingSfx", Text(use, "SfxName"));
        if (root.TryGetProperty("ProjectileData", out var shot) && Flag(shot, "HasProjectile"))
        {
            Template($"{source} ProjectileData", Text(shot, "ProjectilePath"), Text(shot, "ProjectileName"));
            Sound($"{source} ProjectileSfx", Text(shot, "ProjectileSfx"));
        }
        // When the trap data didn't load, ItemAssets has already recorded that miss, so the trap
        // is not reported again for each item.
        if (root.TryGetProperty("TrapData", out var trap) && Flag(trap, "HasTrap") && traps is not null) TrapEntry(source, traps, Text(trap, "TrapType"));
        // Returns when there are no effect groups, so checks unrelated to the groups belong above
        // this line.
        if (!root.TryGetProperty("EffectList", out var groups)) return;
        foreach (var group in groups.EnumerateArray())
        {
            // Team variants are expected only when both the item and the group are marked for
            // teams.
            bool teamGroup = team && Text(group, "DedicatedType").Contains("Team", StringComparison.Ordinal);
            if (!group.TryGetProperty("EffectDataList", out var entries)) continue;
            foreach (var entry in entries.EnumerateArray())
            {
                var kind = Text(entry, "EffectType");
                if (kind == "FX")
                {
                    var (path, name) = (Text(entry, "StringValue1"), Text(entry, "StringValue2"));
                    Effect($"{source} FX", path, name);
                    // The suffixed names are checked in addition to the plain one. Without the
                    // length test, an empty name plus a suffix would no longer be empty and would
                    // be looked up as an effect.
                    if (teamGroup && name.Length > 0)
                    {
                        Effect($"{source} FX (blue team)", path, name + TrackItemDataContainer_SuffixBlue);
                        Effect($"{source} FX (red team)", path, name + TrackItemDataContainer_SuffixRed);
                    }
                }
                else if (kind == "Sfx")
                {
                    // Both values of a sound entry are treated as sound keys; an unused one is
                    // empty and is skipped.
                    Sound($"{source} Sfx", Text(entry, "StringValue1"));
                    Sound($"{source} Sfx", Text(entry, "StringValue2"));
                }
            }
        }
    }

    private const string TrackItemDataContainer_SuffixBlue = Game.Race.Items.TrackItemDataContainer.SUFFIX_BLUE_TEAM;
    private const string TrackItemDataContainer_SuffixRed = Game.Race.Items.TrackItemDataContainer.SUFFIX_RED_TEAM;

    /// <summary>The trap data entry of a trap kind: its object template and its sound.</summary>
    private void TrapEntry(string source, byte[] traps, string trapType)
    {
        var container = Game.Race.Items.TrackItemTrapDataContainer.Parse(traps);
        // The enum's numeric value is the index into the list, so the order of the entries
        // matters: with three entries, a kind of value 3 is already out of range. An unreadable
        // kind or unparsable data is reported the same way.
        if (!Enum.TryParse<Game.Protocol.Enums.TrackItemTrapType>(trapType, out var type) || container is null || (int)type >= container.TrapDataList.Count)
        {
            Miss(source, $"trap data of the kind {trapType}");
            return;
        }
        var data = container.TrapDataList[(int)type];
        Template($"{source} trap {trapType}", data.Path, data.Name);
        Sound($"{source} trap {trapType}", data.SfxName);
    }

    // ---- the rules over the rows ----

    private void ItemAssets()
    {
        // Both sets of trap data are loaded before the rows, since each item is later checked
        // against the traps of its own place, race or lobby world.
        var raceTraps = Data("the race's trap data", Game.Race.Items.TrackItemManager.TRACK_ITEM_DATA_PATH, Game.Race.Items.TrackItemTrapDataContainer.DATA_NAME);
        var worldTraps = Data("the lobby world's trap data", WorldItemManager.DATA_PATH, Game.Race.Items.TrackItemTrapDataContainer.DATA_NAME);
        foreach (var (label, traps) in new[] { ("race", raceTraps), ("world", worldTraps) })
        {
            if (traps is null) continue;
            var container = Game.Race.Items.TrackItemTrapDataContainer.Parse(traps);
            // Data that doesn't parse gives a null container, which counts as zero entries, so the
            // loop body can rely on it being present.
            for (int i = 0; i < (container?.TrapDataList.Count ?? 0); i++)
            {
                var entry = container!.TrapDataList[i];
                Template($"{label} trap data {i}", entry.Path, entry.Name);
                Sound($"{label} trap data {i}", entry.SfxName);
            }
        }
        foreach (var row in Rows<TrackItemDataTable>())
        {
            var source = $"TrackItemDataTable {row.SerialNo}";
            Sprite($"{source} TrackItemIcon", ResourceManager.AtlasType.IconTrackItem, row.TrackItemIcon);
            // Data comes before First so that a missing asset is reported; First then has each
            // asset's contents walked once, however many rows share it. The race and world keys
            // differ because the same asset name is loaded from two folders.
            if (Data($"{source} AssetData (race)", Game.Race.Items.TrackItemManager.TRACK_ITEM_DATA_PATH, row.AssetData) is { } race && First("I race " + row.AssetData))
                ItemData($"race {row.AssetData}", race, raceTraps);
            if (Data($"{source} AssetData (lobby world)", WorldItemManager.DATA_PATH, row.AssetData) is { } world && First("I world " + row.AssetData))
                ItemData($"world {row.AssetData}", world, worldTraps);
        }
    }

    private void Models()
    {
        foreach (var row in Rows<VehicleDataTable>())
        {
            var source = $"VehicleDataTable {row.SerialNo}";
            // The prefab's name is used twice, as the folder and as the object in it: a prefab "X"
            // is looked for as "X/X" below the vehicle path.
            Template(source, AddressableAssetLoader.CombinePath(Var.VEHICLE_PATH, row.Prefab), row.Prefab);
            Sound($"{source} ReadyEngineSound", row.ReadyEngineSound);
            Sound($"{source} DrivingEngineSound", row.DrivingEngineSound);
            // The vehicle row gives only the effect's name; its folder comes from the idle muzzle
            // row of the race effects. Without that row there is no folder to look in and the
            // check is skipped.
            if (row.EngineEffect.Length > 0 && Tables.GetDataTableOrNull<RaceFXDataTable>((int)VehicleFXContainer.VehicleFxType.VehicleMuzzleIdle) is { } muzzle)
                Effect($"{source} EngineEffect", muzzle.FXPath, row.EngineEffect);
        }
        foreach (var row in Rows<DriverDataTable>())
            Template($"DriverDataTable {row.SerialNo}", AddressableAssetLoader.CombinePath(Var.CHARACTER_BODY, row.Prefab), row.Prefab);
        foreach (var row in Rows<DriverCostumeDataTable>())
        {
            var source = $"DriverCostumeDataTable {row.SerialNo}";
            Template(source, AddressableAssetLoader.CombinePath(DriverCostumeCtrl.CostumeFolder, row.CostumeType.ToString()), row.Prefab);
            Picture($"{source} Icon", UIEquipedCostumeButton.ICON_FOLDER, row.Icon);
        }
        foreach (var row in Rows<VehicleDecoDataTable>())
        {
            var source = $"VehicleDecoDataTable {row.SerialNo} {row.Type}";
            // The decoration's type decides both the folder and the kind of asset that Resource
            // names. A type without a case here is not checked, so a new type needs its own case.
            switch (row.Type)
            {
                case Game.Protocol.Enums.VehicleDecoType.Decal: Picture(source, DecalManager.DECAL_TEXTURE_PATH, row.Resource); break;
                case Game.Protocol.Enums.VehicleDecoType.NumberPlate: Material(source, Var.VEHICLE_NUMBER_PLATE_PATH, row.Resource); break;
                case Game.Protocol.Enums.VehicleDecoType.Accessory: Template(source, Var.VEHICLE_ACCESSORY_PATH, row.Resource); break;
                case Game.Protocol.Enums.VehicleDecoType.FlagBalloon: Template(source, Var.VEHICLE_FLAG_PATH, row.Resource); break;
                case Game.Protocol.Enums.VehicleDecoType.Wrapping:
                    // Wrappings are stored per vehicle, so the folder can't be built until the
                    // vehicle's row is found; an unknown vehicle is itself a miss.
                    if (Tables.GetDataTableOrNull<VehicleDataTable>(row.ApplyVehicleID) is { } vehicle) Material(source, Var.VEHICLE_WRAP_PATH(vehicle.Prefab), row.Resource);
                    else Miss(source, $"the vehicle {row.ApplyVehicleID} the wrapping is made for");
                    break;
            }
        }
    }

    private void EffectsAndSounds()
    {
        foreach (var row in Rows<RaceFXDataTable>())
        {
            var source = $"RaceFXDataTable {row.SerialNo}";
            // Differing levels mean one effect per level, both ends included: levels 1 to 3 check
            // three names built by LevelName. With equal levels the plain name is used, without a
            // level.
            if (row.FXMinLevel != row.FXMaxLevel)
                for (int level = row.FXMinLevel; level <= row.FXMaxLevel; level++) Effect(source, row.FXPath, VehicleFXContainer.LevelName(row.FXName, level));
            else Effect(source, row.FXPath, row.FXName);
            Sound(source, row.SoundName);
        }
        foreach (var row in Rows<RaceBoostDataTable>()) Sound($"RaceBoostDataTable {row.SerialNo}", row.SoundName);
        foreach (var row in Rows<RaceTrackBGMDataTable>()) Sound($"RaceTrackBGMDataTable {row.SerialNo}", row.SoundName);
        foreach (var row in Rows<RaceTrackDataTable>()) Sound($"RaceTrackDataTable {row.SerialNo} PreviewBGM", row.PreviewBGM);
        // Covers sound rows that no other row names; clips already reached through a key are
        // skipped by First.
        foreach (var row in Rows<SoundOptionDataTable>()) Clip($"SoundOptionDataTable {row.SerialNo} {row.Key}", row);
        // The lobby's interface effects: the tuning page's level-up star and points burst, the lobby car's change flash.
        Effect("the tuning page's level-up", UITuningPageView.LevelUpDirection.FX_FOLDER, new UITuningPageView.LevelUpDirection().LevelUpFXName);
        Effect("the tuning page's points", UITuningPageView.LevelUpDirection.FX_FOLDER, new UITuningPageView.LevelUpDirection().TpUpFXName);
        Effect("the lobby car's change", Game.Lobby.Shell.Lobby3DBase.FX_FOLDER, Game.Lobby.Shell.Lobby3DBase.CHANGE_FX);
        // The vibration patterns every start loads.
        if (Data("the vibration patterns", Var.VIBRATION_DATA_PATH + "/", GameVibrationController.DATA_NAME) is { } patterns)
        {
            var vibration = new GameVibrationController();
            vibration.Load(JsonSerializer.Deserialize<GameVibrationDataContainer>(patterns, JsonUtility.Options));
            // One enum value is allowed to have no pattern: an enum of six values would need at
            // least five patterns.
            if (vibration.PatternCount < Enum.GetValues<VibrationPatternType>().Length - 1) Miss("the vibration patterns", $"{vibration.PatternCount} patterns");
        }
    }

    private void Icons()
    {
        foreach (var row in Rows<ItemDataTable>())
        {
            // The item type is part of the key because LoadIcon receives the whole row, so the
            // same icon name under two item types is checked twice.
            if (string.IsNullOrEmpty(row.Icon) || !First($"item icon {row.ItemType}|{row.Icon}")) continue;
            if (Wait(Answer<Sprite>(done => UIUtility.LoadIcon(row, done))) is null) Miss($"ItemDataTable {row.SerialNo} {row.ItemType}", $"icon {row.Icon}");
        }
        foreach (var row in Rows<LeagueDataTable>()) Sprite($"LeagueDataTable {row.SerialNo}", ResourceManager.AtlasType.IconLeague, row.Icon);
        foreach (var row in Rows<VehicleAbilityGroupDataTable>()) Sprite($"VehicleAbilityGroupDataTable {row.SerialNo}", ResourceManager.AtlasType.IconAbility, row.Icon);
    }

    [Fact]
    public void Every_address_a_sample_row_or_content_asset_names_resolves_after_the_start_up_registrations()
    {
        // The order matters: the rules read their rows from the loaded tables, load through the
        // initialised loader, and look up sound keys in the manager whose table is filled last.
        SampleContent.RegisterAll();
        Assert.True(SampleTables.LoadTableSet(Tables).Success);
        Assert.True(_runtime.RunUntilComplete(AddressableAssetLoader.Instance.InitializeLocal()));
        _sound = new SceneObject("Sound").AddComponent<SoundManager>();
        Assert.True(_runtime.RunUntilComplete(_sound.InitTable()));
        Assert.True(_sound.SoundOptionCount > 0);

        ItemAssets();
        Models();
        EffectsAndSounds();
        Icons();

        // Guards against a hollow pass: with empty tables nothing could be missing, so more than
        // 200 distinct keys must have been seen.
        Assert.True(_checked.Count > 200, $"only {_checked.Count} addresses were looked at");
        Assert.True(_missing.Count == 0, $"{_missing.Count} of {_checked.Count} addresses do not resolve:\n" + string.Join("\n", _missing));
        // A second net beside the list of misses: a load may answer with something and still log
        // that a part of it was not found.
        var notFound = _log.Entries.Where(e => e.Text.Contains("Not found", StringComparison.OrdinalIgnoreCase)).Select(e => e.Text).ToList();
        Assert.True(notFound.Count == 0, string.Join("\n", notFound));
    }
}
