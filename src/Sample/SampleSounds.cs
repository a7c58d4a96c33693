using System.Numerics;
using Engine;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// The sample sound set's code-built parts: the "Common/SoundOption" template with one audio source per sound type,
/// and the geared engine sound of the sample cars (four gears, pops on gears 2 and 3). The clips, the sound rows and
/// the two data assets are files under data/sample/ (made by tools/make-sample-sounds.sh).
/// </summary>
public static class SampleSounds
{
    /// <summary>Registers the option template under "Common/SoundOption".</summary>
    public static void RegisterTemplate() =>
        Assets.RegisterTemplate(SoundManager.SOUND_OPTION_PATH + SoundManager.SOUND_OPTION_NAME, BuildOptionTemplate);

    /// <summary>The option template: Effect and Ambient placed in space with linear roll-off; music, interface and voices flat; music loops.</summary>
    public static SceneObject BuildOptionTemplate()
    {
        var root = new SceneObject(SoundManager.SOUND_OPTION_NAME);
        for (var t = SOUND_TYPE.Master; t < SOUND_TYPE.MAX; t++)
        {
            var child = new SceneObject(t.ToString());
            child.Transform.SetParent(root.Transform, keepWorld: false);
            var source = child.AddComponent<AudioSource>();
            source.Volume = 1f;
            source.Priority = t == SOUND_TYPE.BGM ? 0 : 128;
            var spatial = t is SOUND_TYPE.Effect or SOUND_TYPE.Ambient;
            source.SpatialBlend = spatial ? 1f : 0f;
            source.RolloffMode = spatial ? AudioRolloffMode.Linear : AudioRolloffMode.Logarithmic;
            source.MinDistance = spatial ? 5f : 1f;
            source.MaxDistance = spatial ? 60f : 500f;
            source.Loop = t == SOUND_TYPE.BGM;
        }
        return root;
    }

    /// <summary>
    /// The generated track's ambience: a crowd at the grandstand (an emitter looping its sound from the start), wind
    /// over the hairpin, and a cheer at the grandstand when the player reaches the goal.
    /// </summary>
    public static void AddTrackAmbience(Transform track, Vector3 grandstand, Vector3 hairpin)
    {
        ArgumentNullException.ThrowIfNull(track);
        Emitter(track, "Ambience_Crowd", grandstand, EnvSoundSetting.SelectSoundType.RandomLoop, "AMB_Crowd");
        Emitter(track, "Ambience_Wind", hairpin, EnvSoundSetting.SelectSoundType.RandomLoop, "AMB_Wind");
        // The entries are the emitter's scene data: in place before it is created.
        var cheer = new SceneObject("Ambience_Cheer");
        cheer.SetActive(false);
        cheer.Transform.SetParent(track, keepWorld: false);
        cheer.Transform.LocalPosition = grandstand;
        var player = cheer.AddComponent<AmbientSoundPlayerObject>();
        player.PlaySoundDataList =
        [
            new PlaySoundData { SoundName = "VO_Driver_Win", PlayType = AmbientSoundPlayerObject.PlayType.RaceEvent, RaceEvent = RaceEvent.EventType.GOAL_IN },
        ];
        cheer.SetActive(true);
    }

    private static void Emitter(Transform track, string name, Vector3 at, EnvSoundSetting.SelectSoundType select, params string[] sounds)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(track, keepWorld: false);
        o.Transform.LocalPosition = at;
        var env = o.AddComponent<EnvSoundSetting>();
        env.selectType = select;
        env.soundName = sounds;
        o.SetActive(true);
    }

    /// <summary>
    /// Fills an engine sound with the sample car's gears: [0, 45) [35, 90) [80, 140) [130, 400), pitch 0.8 → 1.6. A gear
    /// shifts up only once the speed has left its range, so the gear found for the speed after the blend is the new one
    /// (with an earlier shift speed it would be the old one again, and the shift would repeat while the speed stays there).
    /// </summary>
    public static void AuthorCarEngine(EngineSoundController engine, string keyPrefix = "Engine_Gear")
    {
        ArgumentNullException.ThrowIfNull(engine);
        (float Lo, float Hi, float Shift)[] ranges = [(0, 45, 45), (35, 90, 90), (80, 140, 140), (130, 400, 395)];
        var gears = new List<GearAttr>();
        for (var i = 0; i < ranges.Length; i++)
        {
            gears.Add(new GearAttr
            {
                audioName = $"{keyPrefix}{i + 1}",
                audioNameOther = $"{keyPrefix}{i + 1}_Other",
                speedRange = new Vector2(ranges[i].Lo, ranges[i].Hi),
                pitchCurve = KeyframeCurve.Linear(0f, 0.8f, 1f, 1.6f),
                shiftUpSpeed = ranges[i].Shift,
                shiftUpSoundDelay = 0.1f,
                ShiftUpBlendingSec = 0.3f,
            });
        }
        engine.Gears = gears;
        engine.Poppings =
        [
            new PoppingAttr { gearNo = 2, timing = 0.25f, randomRatio = 0.5f },
            new PoppingAttr { gearNo = 3, timing = 0.5f, randomRatio = 0.5f },
        ];
        engine.ShiftAudioName = "Engine_ShiftUp";
        engine.PopAudioName = "Engine_Pop";
    }
}
