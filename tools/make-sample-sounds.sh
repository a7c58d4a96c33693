#!/usr/bin/env bash
# Makes the sample sound set: one small mono OGG clip for every resource name of data/sample/SoundOptionDataTable.json,
# in the folder of its sound type (data/sample/Sounds/<Type>/<ResName>.ogg). Tones, loops and noises come from sox,
# the narrator and voice lines from espeak-ng; both are installed with apt-get when missing.
# usage: tools/make-sample-sounds.sh   (rewrites every clip; the output is committed. The encoder stamps each file
# with a random stream number, so a re-run changes the bytes of every clip: commit only what changed on purpose.)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/data/sample/Sounds"
rows="$root/data/sample/SoundOptionDataTable.json"

need=()
command -v sox >/dev/null || need+=(sox)
command -v espeak-ng >/dev/null || need+=(espeak-ng)
if ((${#need[@]})); then
  sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq && $sudo apt-get install -y -qq "${need[@]}" libsox-fmt-base
fi

tmp="$(mktemp -d)"; trap 'rm -rf "$tmp"' EXIT
rate=22050

# enc <wav> <ogg>: mono, 22.05 kHz, lowest vorbis quality (the set stays a few hundred KB).
enc() { mkdir -p "$(dirname "$2")"; sox "$1" -r $rate -c 1 -C -1 "$2"; }

# tone <out> <seconds> <sox synth args...>
tone() { local o="$1" s="$2"; shift 2; sox -n -r $rate -c 1 "$tmp/t.wav" synth "$s" "$@"; enc "$tmp/t.wav" "$o"; }

# say <out> <text> [pitch]: a spoken line.
say() { espeak-ng -v en -s 150 -p "${3:-45}" -w "$tmp/s.wav" "$2"; sox "$tmp/s.wav" "$tmp/s2.wav" norm -1; enc "$tmp/s2.wav" "$1"; }

# chord <out> <seconds> <f1> <f2> <f3>: a soft looping chord for music.
chord() { sox -n -r $rate -c 1 "$tmp/c.wav" synth "$2" sine "$3" sine "$4" sine "$5" tremolo 2 40 vol 0.5; enc "$tmp/c.wav" "$1"; }

# notes <out> <seconds per note> <wave> <f1> <f2> ...: short notes one after another (a jingle).
notes() {
  local o="$1" d="$2" w="$3"; shift 3; local parts=() i=0
  for f in "$@"; do sox -n -r $rate -c 1 "$tmp/n$i.wav" synth "$d" "$w" "$f" fade 0 "$d" "$(awk -v d="$d" 'BEGIN { print d / 3 }')" vol 0.5; parts+=("$tmp/n$i.wav"); i=$((i + 1)); done
  sox "${parts[@]}" "$tmp/n.wav"; enc "$tmp/n.wav" "$o"
}

folders=(Master BGM Effect Ambient Voice UI Narrator)

# Every row names its own clip (its resource name is its key, so a playing clip is known by the key); rows that
# sound alike take the recipe of the sound they share.
recipe_of() {
  case "$1" in
    Engine_*_Idle) echo Engine_Idle ;;
    Engine_*_Drive) echo Engine_Drive ;;
    SFX_*_BOOST | SFX_SharkMissile | SFX_Nitro) echo SFX_Boost ;;
    SFX_Trap_Banana_Hit) echo SFX_Slip ;;
    SFX_Trap_* | Sfx_Collision_*) echo SFX_Collision ;;
    SFX_SharkMissile_Hit) echo SFX_Explosion ;;
    SFX_ItemUse) echo SFX_Item_Use ;;
    BGM_Podium) echo bgm_podium_theme ;;
    UI_PopUp | UI_PopUp_Big) echo UI_Popup_Open ;;
    UI_Botton_Close) echo UI_Popup_Close ;;
    UI_LobbyCount_*) echo UI_LobbyCount ;;
    *) echo "$1" ;;
  esac
}

clip() {
  local type="$1" res="$2" o="$out/${folders[$1]}/$2.ogg"
  case "$(recipe_of "$res")" in
    BGM_Lobby) chord "$o" 2 261.6 329.6 392 ;;
    BGM_Login) chord "$o" 2 220 277.2 329.6 ;;
    BGM_Garage) chord "$o" 2 196 246.9 293.7 ;;
    BGM_Race_Calm) chord "$o" 2 174.6 220 261.6 ;;
    BGM_Race_Loud) chord "$o" 2 293.7 370 440 ;;
    BGM_Preview_*) chord "$o" 2 246.9 311.1 370 ;;
    BGM_Result) chord "$o" 2 329.6 415.3 493.9 ;;
    BGM_GoalIn) chord "$o" 2 392 493.9 587.3 ;;
    bgm_podium_theme) chord "$o" 2 349.2 440 523.3 ;;
    Engine_Gear1) tone "$o" 1 sawtooth 70 sawtooth 140 vol 0.5 ;;
    Engine_Gear2) tone "$o" 1 sawtooth 90 sawtooth 180 vol 0.5 ;;
    Engine_Gear3) tone "$o" 1 sawtooth 110 sawtooth 220 vol 0.5 ;;
    Engine_Gear4) tone "$o" 1 sawtooth 130 sawtooth 260 vol 0.5 ;;
    Engine_Gear1_Other) tone "$o" 1 square 65 vol 0.3 ;;
    Engine_Gear2_Other) tone "$o" 1 square 85 vol 0.3 ;;
    Engine_Gear3_Other) tone "$o" 1 square 105 vol 0.3 ;;
    Engine_Gear4_Other) tone "$o" 1 square 125 vol 0.3 ;;
    Engine_Idle) tone "$o" 1 sawtooth 45 tremolo 12 60 vol 0.5 ;;
    Engine_Drive) tone "$o" 1 sawtooth 100 vol 0.5 ;;
    Engine_ShiftUp) tone "$o" 0.15 square 900-300 vol 0.4 ;;
    Engine_Pop) tone "$o" 0.08 brownnoise fade 0 0.08 0.06 ;;
    SFX_Collision) tone "$o" 0.25 brownnoise fade 0 0.25 0.2 ;;
    SFX_Boost) tone "$o" 0.6 pinknoise sine 200-800 fade 0.05 0.6 0.3 vol 0.6 ;;
    SFX_Item_Get) tone "$o" 0.2 sine 660-1320 vol 0.5 ;;
    SFX_Item_Use) tone "$o" 0.25 triangle 880-440 vol 0.5 ;;
    SFX_Explosion) tone "$o" 0.7 brownnoise fade 0 0.7 0.6 ;;
    SFX_Slip) tone "$o" 0.5 sine 1400-250 tremolo 9 60 fade 0 0.5 0.15 vol 0.5 ;;
    SFX_Countdown) tone "$o" 0.15 sine 660 vol 0.6 ;;
    SFX_Countdown_Go) tone "$o" 0.4 sine 1320 vol 0.6 ;;
    AMB_Wind) tone "$o" 2 pinknoise lowpass 500 tremolo 0.5 50 vol 0.5 ;;
    AMB_Crowd) tone "$o" 2 brownnoise bandpass 800 400 tremolo 3 30 vol 0.6 ;;
    VO_Driver_Win) say "$o" "yeah!" 70 ;;
    VO_Driver_Hit) say "$o" "ouch!" 70 ;;
    UI_Click) tone "$o" 0.04 square 1800 fade 0 0.04 0.03 vol 0.4 ;;
    UI_Popup_Open) tone "$o" 0.12 sine 500-900 vol 0.5 ;;
    UI_Popup_Close) tone "$o" 0.12 sine 900-500 vol 0.5 ;;
    UI_Reward) tone "$o" 0.35 sine 784 sine 1047 vol 0.5 ;;
    UI_Error) tone "$o" 0.25 square 180 vol 0.4 ;;
    UI_Count) tone "$o" 0.12 sine 880 vol 0.6 ;;
    UI_Count_Start) tone "$o" 0.35 sine 1760 vol 0.6 ;;
    UI_LapCount) tone "$o" 0.2 sine 1175 vol 0.6 ;;
    UI_AttackWarning) tone "$o" 0.5 square 1250 tremolo 8 100 vol 0.35 ;;
    UI_TeamAttackWarning) tone "$o" 0.5 square 760 tremolo 6 100 vol 0.35 ;;
    UI_MissileTarget) tone "$o" 0.4 sine 1800 tremolo 18 100 vol 0.5 ;;
    UI_Noti) tone "$o" 0.3 sine 988 sine 1319 fade 0 0.3 0.2 vol 0.5 ;;
    UI_MatchSuccess) notes "$o" 0.1 sine 523 659 784 1047 ;;
    UI_LobbyCount) tone "$o" 0.15 sine 740 vol 0.6 ;;
    UI_AbilityActive) tone "$o" 0.35 sine 300-1200 pinknoise fade 0.02 0.35 0.15 vol 0.5 ;;
    UI_EquipChar_Apply) notes "$o" 0.12 sine 784 1175 ;;
    UI_EquipVehicle_Apply) tone "$o" 0.3 sawtooth 120-320 fade 0 0.3 0.1 vol 0.4 ;;
    UI_SearchingStart) tone "$o" 0.6 sine 1000 fade 0 0.6 0.55 vol 0.5 ;;
    UI_SelectChar) tone "$o" 0.06 sine 1200-1600 vol 0.5 ;;
    UI_SelectVehicle) tone "$o" 0.08 triangle 600-900 vol 0.5 ;;
    UI_WaitingRoomReady) notes "$o" 0.1 sine 660 880 ;;
    UI_VehicleStatTuning) tone "$o" 0.2 square 1500 tremolo 30 100 vol 0.3 ;;
    UI_VehicleAbilityTuning) tone "$o" 0.25 sine 1500-2500 fade 0 0.25 0.1 vol 0.5 ;;
    UI_LeagueUp) notes "$o" 0.12 triangle 523 659 784 1047 ;;
    UI_LeagueSeasonStart) tone "$o" 0.6 sine 523 sine 659 sine 784 fade 0.05 0.6 0.3 vol 0.5 ;;
    UI_LeagueSeasonEnd) notes "$o" 0.15 sine 784 659 523 ;;
    UI_DailyRaceStart) notes "$o" 0.1 sine 880 880 1320 ;;
    UI_ResultPointGet) notes "$o" 0.07 triangle 988 1319 ;;
    UI_VehicleTierUp) tone "$o" 0.45 sine 400-1600 sine 800-3200 fade 0 0.45 0.15 vol 0.5 ;;
    UI_ResultCheering) tone "$o" 1.2 brownnoise bandpass 1200 900 tremolo 5 40 fade 0.1 1.2 0.5 vol 0.7 ;;
    UI_ItemAcquisitionFinished) notes "$o" 0.1 sine 1047 1568 ;;
    UI_NitroGet1) tone "$o" 0.25 sine 400-900 pinknoise fade 0 0.25 0.1 vol 0.5 ;;
    UI_NitroGet2) tone "$o" 0.25 sine 500-1100 pinknoise fade 0 0.25 0.1 vol 0.5 ;;
    UI_NitroGet3) tone "$o" 0.3 sine 600-1400 pinknoise fade 0 0.3 0.1 vol 0.5 ;;
    UI_GainSoftCurrency) notes "$o" 0.06 triangle 1319 1760 ;;
    UI_GainHardCurrency) tone "$o" 0.3 sine 2093 sine 2637 fade 0 0.3 0.25 vol 0.5 ;;
    UI_ResultLeagueGauge) tone "$o" 0.8 sine 300-900 fade 0 0.8 0.1 vol 0.4 ;;
    UI_ResultLeagueRewards) notes "$o" 0.1 triangle 659 784 1047 ;;
    UI_ResultMissionComplete) notes "$o" 0.1 triangle 784 988 1175 1568 ;;
    UI_BluePrintActive) tone "$o" 0.3 sine 600-1000 tremolo 10 60 vol 0.5 ;;
    UI_BluePrintComplete) notes "$o" 0.1 sine 523 784 1047 ;;
    UI_DailyRankUp) notes "$o" 0.08 triangle 659 880 1175 ;;
    UI_SpinActive) tone "$o" 0.6 square 600-1200 tremolo 25 100 vol 0.3 ;;
    UI_SpinComplete) notes "$o" 0.12 sine 1047 1319 1568 ;;
    UI_RacePassStart) tone "$o" 0.5 sine 392 sine 494 sine 587 fade 0.05 0.5 0.25 vol 0.5 ;;
    UI_RacePassLvUp) notes "$o" 0.1 triangle 587 784 988 1175 ;;
    NAR_Three) say "$o" "three" ;;
    NAR_Two) say "$o" "two" ;;
    NAR_One) say "$o" "one" ;;
    NAR_Start) say "$o" "go!" ;;
    NAR_StartDelay) say "$o" "and they are off" ;;
    NAR_FinalLap) say "$o" "final lap" ;;
    NAR_Lap2) say "$o" "lap two" ;;
    NAR_Lap3) say "$o" "lap three" ;;
    NAR_TakeLead) say "$o" "you take the lead" ;;
    NAR_LeadLost) say "$o" "lead lost" ;;
    NAR_200m) say "$o" "two hundred metres to go" ;;
    NAR_Finish) say "$o" "goal!" ;;
    NAR_Retire) say "$o" "retired" ;;
    NAR_Theme_10) say "$o" "welcome to the circuit" ;;
    NAR_Weather_1) say "$o" "clear skies today" ;;
    NAR_Weather_2) say "$o" "rain on the track" ;;
    NAR_NiceShot) say "$o" "nice shot" ;;
    NAR_Hit) say "$o" "you have been hit" ;;
    NAR_NoDamage) say "$o" "clean driving" ;;
    NAR_Defence) say "$o" "blocked" ;;
    NAR_Boom) say "$o" "boom" ;;
    *) echo "no recipe for $res (type $type)" >&2; exit 1 ;;
  esac
}

rm -rf "${folders[@]/#/$out/}"
# Each (type, resource name) once, in table order.
grep -o '"ResName": *"[^"]*", *"SoundType": *[0-9]*' "$rows" |
  sed -E 's/"ResName": *"([^"]*)", *"SoundType": *([0-9]*)/\2 \1/' | awk '!seen[$0]++' |
  while read -r type res; do
    [ "$type" -ge 0 ] && [ "$type" -le 6 ] || { echo "skipping $res: sound type $type has no folder" >&2; continue; }
    clip "$type" "$res"
  done
du -sh "$out" | cut -f1 | xargs echo "sample sound set:"
