using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using RaceHud = Game.Race.Hud;

namespace Game.App;

public static partial class GameOptionController
{
    /// <summary>
    /// The player's three HUD layout presets: captured from the live HUD, saved one by one as compact JSON text under
    /// "Hud_Customizing_Preset_{0}" (the slot in two digits) and loaded all at start-up. Each preset holds at most one
    /// data set per race mode; the race HUD reads here the data set of the preset that the Controller option selects.
    /// Main thread only.
    /// </summary>
    public sealed class HudCustomizingDataManager
    {
        public const byte CUSTOMIZING_PRESET_COUNT = 3;
        public const string KEY_FORMAT = "Hud_Customizing_Preset_{0}";

        public List<HUDCustomizingPreset> HudCustomizingPresets { get; } = [];

        public static string KeyOf(int presetNo) => string.Format(CultureInfo.InvariantCulture, KEY_FORMAT, presetNo.ToString("00", CultureInfo.InvariantCulture));

        /// <summary>Replaces the presets in memory with the stored ones; a text that does not parse is skipped with a log.</summary>
        public void LoadDatas()
        {
            HudCustomizingPresets.Clear();
            for (var no = 0; no < CUSTOMIZING_PRESET_COUNT; no++)
            {
                var key = KeyOf(no);
                if (!Settings.HasKey(key)) continue;
                if (HUDCustomizingPreset.TryParse(Settings.GetString(key), out var preset))
                {
                    HudCustomizingPresets.Add(preset!);
                }
                else Debug.LogError($"[HudPreset] The stored preset {key} could not be read; skipped.");
            }
        }

        /// <summary>Stores one preset (flushing the store when asked); false when no preset has that number.</summary>
        public bool SavePrefs(int presetNo, bool flush)
        {
            if (!TryGetValue(presetNo, out var preset)) return false;
            Settings.SetString(KeyOf(presetNo), preset!.ToJson());
            if (flush) Settings.Save();
            return true;
        }

        /// <summary>Captures the layout of the HUD under <paramref name="target"/> into the preset's data set for the mode (in memory).</summary>
        public void SaveData(int presetNo, RaceType controllerModeType, int controllerType, SceneObject target)
        {
            if (!TryGetValue(presetNo, out var preset))
            {
                preset = new HUDCustomizingPreset(presetNo);
                HudCustomizingPresets.Add(preset);
            }
            preset!.SaveHUDCustomizingData(controllerModeType, controllerType, target);
        }

        public bool TryGetValue(int presetNo, out HUDCustomizingPreset? preset)
        {
            foreach (var p in HudCustomizingPresets)
            {
                if (p.PresetNo != presetNo) continue;
                preset = p;
                return true;
            }
            preset = null;
            return false;
        }

        public bool TryGetValue(int presetNo, RaceType modeType, out HUDCustomizingDataSet? set)
        {
            set = null;
            return TryGetValue(presetNo, out var preset) && preset!.TryGetValue(modeType, out set);
        }

        public int Count() => HudCustomizingPresets.Count;
    }

    /// <summary>One preset slot: its number and at most one data set per race mode.</summary>
    public sealed class HUDCustomizingPreset
    {
        public HUDCustomizingPreset(int presetNo) => PresetNo = presetNo;

        public int PresetNo { get; set; }

        public List<HUDCustomizingDataSet> HUDCustomizingDataSets { get; } = [];

        public void SaveHUDCustomizingData(RaceType mode, int controllerType, SceneObject target)
        {
            if (!TryGetValue(mode, out var set))
            {
                set = new HUDCustomizingDataSet { ContorllerModeType = mode };
                HUDCustomizingDataSets.Add(set);
            }
            set!.SaveHUDCustomizingData(mode, controllerType, target);
        }

        public bool TryGetValue(RaceType mode, out HUDCustomizingDataSet? set)
        {
            foreach (var s in HUDCustomizingDataSets)
            {
                if (s.ContorllerModeType != mode) continue;
                set = s;
                return true;
            }
            set = null;
            return false;
        }

        /// <summary>The stored form: compact JSON, members in declaration order, floats shortest with ".0" on whole values.</summary>
        public string ToJson()
        {
            var buffer = new ArrayBufferWriter<byte>(512);
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("PresetNo", PresetNo);
                w.WriteStartArray("HUDCustomizingDataSets");
                foreach (var set in HUDCustomizingDataSets)
                {
                    w.WriteStartObject();
                    w.WriteNumber("ContorllerModeType", (int)set.ContorllerModeType);
                    w.WriteNumber("ContorllerType", set.ContorllerType);
                    w.WriteStartArray("HudCustomizingDatas");
                    foreach (var e in set.HudCustomizingDatas)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("SerialNo", e.SerialNo);
                        w.WriteStartObject("Position");
                        WriteFloat(w, "x", e.Position.x);
                        WriteFloat(w, "y", e.Position.y);
                        w.WriteEndObject();
                        WriteFloat(w, "Scale", e.Scale);
                        WriteFloat(w, "Alpha", e.Alpha);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteNumber("DataCount", set.DataCount);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        /// <summary>A float in its shortest exact form; whole values keep a trailing ".0"; a value that is not a number is written as 0.0.</summary>
        public static string FormatFloat(float value)
        {
            if (!float.IsFinite(value)) value = 0f;
            var text = value.ToString("R", CultureInfo.InvariantCulture);
            return text.IndexOfAny(['.', 'E', 'e']) < 0 ? text + ".0" : text;
        }

        private static void WriteFloat(Utf8JsonWriter w, string name, float value)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(FormatFloat(value), skipInputValidation: true);
        }

        /// <summary>Reads a stored preset; members by name, "DataCount" ignored; false for text that is not a preset.</summary>
        public static bool TryParse(string? json, out HUDCustomizingPreset? preset)
        {
            preset = null;
            if (string.IsNullOrWhiteSpace(json)) return false;
            try
            {
                using var doc = JsonDocument.Parse(json);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return false;
                var result = new HUDCustomizingPreset(root.TryGetProperty("PresetNo", out var no) ? no.GetInt32() : 0);
                if (root.TryGetProperty("HUDCustomizingDataSets", out var sets) && sets.ValueKind == JsonValueKind.Array)
                {
                    foreach (var s in sets.EnumerateArray())
                    {
                        var set = new HUDCustomizingDataSet
                        {
                            ContorllerModeType = s.TryGetProperty("ContorllerModeType", out var mode) ? (RaceType)mode.GetInt32() : RaceType.Item,
                            ContorllerType = s.TryGetProperty("ContorllerType", out var type) ? type.GetInt32() : 0,
                        };
                        if (s.TryGetProperty("HudCustomizingDatas", out var entries) && entries.ValueKind == JsonValueKind.Array)
                        {
                            foreach (var e in entries.EnumerateArray())
                            {
                                var data = new HUDCustomizingData { SerialNo = e.TryGetProperty("SerialNo", out var serial) ? serial.GetInt32() : 0 };
                                if (e.TryGetProperty("Position", out var p))
                                    data.Position = new Vector(p.TryGetProperty("x", out var x) ? x.GetSingle() : 0f, p.TryGetProperty("y", out var y) ? y.GetSingle() : 0f);
                                if (e.TryGetProperty("Scale", out var scale)) data.Scale = scale.GetSingle();
                                if (e.TryGetProperty("Alpha", out var alpha)) data.Alpha = alpha.GetSingle();
                                set.HudCustomizingDatas.Add(data);
                            }
                        }
                        result.HUDCustomizingDataSets.Add(set);
                    }
                }
                preset = result;
                return true;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                return false;
            }
        }
    }

    /// <summary>One race mode's layout: the built-in control pad it uses and one entry per movable HUD element.</summary>
    public sealed class HUDCustomizingDataSet
    {
        public RaceType ContorllerModeType { get; set; }

        public int ContorllerType { get; set; }

        public List<HUDCustomizingData> HudCustomizingDatas { get; } = [];

        public int DataCount => HudCustomizingDatas.Count;

        /// <summary>Replaces this mode's pad and entries with the active movable elements under <paramref name="target"/>, in hierarchy order.</summary>
        public void SaveHUDCustomizingData(RaceType mode, int controllerType, SceneObject target)
        {
            ContorllerModeType = mode;
            ContorllerType = controllerType;
            Clear();
            foreach (var element in target.GetComponentsInChildren<RaceHud.IHUDCustomizingData>(includeInactive: false))
            {
                if (element is RaceHud.HudCustomizingComponent movable) movable.ApplyDatasFromPrefab();
                ApplyData(element);
            }
        }

        public void ApplyData(RaceHud.IHUDCustomizingData source)
        {
            if (!TryGetValue(source.SerialNo, out var entry))
            {
                entry = new HUDCustomizingData { SerialNo = source.SerialNo };
                HudCustomizingDatas.Add(entry);
            }
            entry!.Apply(source);
        }

        public bool TryGetValue(int serialNo, out HUDCustomizingData? entry)
        {
            foreach (var e in HudCustomizingDatas)
            {
                if (e.SerialNo != serialNo) continue;
                entry = e;
                return true;
            }
            entry = null;
            return false;
        }

        public void Clear() => HudCustomizingDatas.Clear();

        /// <summary>A copy in the race HUD's form (what the HUD applies to its elements).</summary>
        public RaceHud.HUDCustomizingDataSet ToRaceHudSet()
        {
            var raceSet = new RaceHud.HUDCustomizingDataSet { RaceType = ContorllerModeType, ContorllerType = ContorllerType };
            foreach (var entry in HudCustomizingDatas) raceSet.Set(entry.ToRaceHudData());
            return raceSet;
        }
    }

    /// <summary>A stored element entry: serial number, anchored position, uniform scale, opacity.</summary>
    public sealed class HUDCustomizingData
    {
        public int SerialNo { get; set; }

        public Vector Position { get; set; }

        public float Scale { get; set; } = 1f;

        public float Alpha { get; set; } = 1f;

        public RaceHud.HUDCustomizingData ToRaceHudData() => new() { SerialNo = SerialNo, Position = Position.ToVector2(), Scale = Scale, Alpha = Alpha };

        public void Apply(RaceHud.IHUDCustomizingData source)
        {
            SerialNo = source.SerialNo;
            Position = Vector.TransVector(source.Position);
            Scale = source.Scale;
            Alpha = source.Alpha;
        }
    }

    /// <summary>Two floats, the stored form of a position.</summary>
    public readonly record struct Vector(float x, float y)
    {
        public Vector2 ToVector2() => new(x, y);

        public static Vector TransVector(Vector2 v) => new(v.X, v.Y);
    }
}
