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

folders=(Master BGM Effect Ambient Voice UI Narrator)

clip() {
  local type="$1" res="$2" o="$out/${folders[$1]}/$2.ogg"
  case "$res" in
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
