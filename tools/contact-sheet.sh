#!/usr/bin/env bash
# Screenshots of every screen from scripted runs, at a phone-shaped 540 × 960 window and at fullscreen 1920 × 1080,
# assembled into one contact sheet. The saves are seeded with a 32-letter name, 7-digit coins and a 7-digit best
# score, so text that does not fit shows. Scripted frames last 1/60 s of game time and the seed is fixed, so the
# same run gives the same picture.
#
#   tools/contact-sheet.sh [OUT.png]      (default /tmp/quorvane-contact-sheet.png; needs xvfb-run, sqlite3, montage)
set -euo pipefail

out=${1:-/tmp/quorvane-contact-sheet.png}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/quorvane-sheet.XXXXXX)
for tool in xvfb-run sqlite3 montage; do
  command -v "$tool" >/dev/null || { echo "contact-sheet: '$tool' is missing (apt-get install -y xvfb sqlite3 imagemagick)" >&2; exit 2; }
done

dotnet build "$repo/src/Quorvane" -v quiet -nologo >/dev/null
app=$(ls "$repo"/src/Quorvane/bin/Debug/net*/Quorvane.dll | head -n1)

long_name=WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW
# The store's file header marks it as ours (application id "QRV1", version 1).
seed_store() { # folder, with-name
  mkdir -p "$1"
  {
    echo "PRAGMA application_id = 1364350513; PRAGMA user_version = 1;"
    echo "CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;"
    echo "INSERT INTO preferences VALUES ('Coins',1,1234567),('HighScore',1,9876543),('ShootTimes',1,310),('GamesPlayed',1,42),('GunBought1',1,1);"
    [ "$2" = yes ] && echo "INSERT INTO preferences VALUES ('StartMenu',1,1),('Username',3,'$long_name');"
    true
  } | sqlite3 "$1/preferences.db"
}

# name | saves (named/fresh) | frames | script (pointer positions in 540 × 960 view pixels)
screens=(
  "name-entry|fresh|90|"
  "name-typed|fresh|150|tap-pointer:60@270,410"
  "menu|named|90|"
  "run-start|named|150|tap-pointer:40@270,690; hold-fire:60-70"
  "run-climb|named|420|tap-pointer:40@270,690; hold-fire:60-64; hold-fire:100-104; hold-fire:140-144; hold-fire:180-184; hold-fire:220-224; hold-fire:260-264; hold-fire:300-304; hold-fire:340-344; hold-fire:380-384"
  "pause|named|160|tap-pointer:40@270,690; hold-fire:60-70; pause:120"
  "dead|named|600|tap-pointer:40@270,690; hold-fire:60-62"
  "leaderboard|named|150|tap-pointer:40@97,865"
  "challenges|named|120|tap-pointer:40@212,865"
  "challenge-detail|named|170|tap-pointer:40@212,865; tap-pointer:110@140,330"
  "achievements|named|120|tap-pointer:40@327,865"
  "award-detail|named|170|tap-pointer:40@327,865; tap-pointer:110@125,320"
  "gift|named|120|tap-pointer:40@442,865"
  "settings|named|120|tap-pointer:40@487,125"
)

# One screenshot: mode (phone or wide) and a screen entry. Every text that does not fit its box is logged.
shoot() {
  local mode=$1 name saves frames script data size png
  IFS='|' read -r name saves frames script <<<"$2"
  data="$work/data-$mode-$name"
  seed_store "$data" "$([ "$saves" = named ] && echo yes || echo no)"
  if [ "$mode" = wide ]; then
    # The fullscreen view is 1080 high: pointer positions scale by 1080 / 960.
    script=$(perl -pe 's/@(\d+),(\d+)/"@".int($1*9\/8).",".int($2*9\/8)/ge' <<<"$script")
    size=(--Window:Fullscreen=true --Window:Width=1920 --Window:Height=1080)
  else
    size=(--Window:Width=540 --Window:Height=960)
  fi
  png="$work/$mode-$name.png"
  local args=(--frames "$frames" --seed 7 --screenshot "$png" --Volume=0 --Window:CheckTextFit=true "${size[@]}")
  [ -n "$script" ] && args+=(--script "$script")
  QUORVANE_DATA_DIR="$data" xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$app" "${args[@]}" \
    >"$work/$mode-$name.log" 2>&1 || echo "contact-sheet: $mode $name failed, see $work/$mode-$name.log" >&2
  grep -h "Text does not fit" "$data/quorvane.log" | sed "s/^/$mode $name: /" >&2 || true
}

jobs_max=${JOBS:-4}
for mode in phone wide; do
  for entry in "${screens[@]}"; do
    while [ "$(jobs -rp | wc -l)" -ge "$jobs_max" ]; do wait -n || true; done
    shoot "$mode" "$entry" &
  done
done
wait

shots=()
for mode in phone wide; do
  for entry in "${screens[@]}"; do
    name=${entry%%|*}
    [ -f "$work/$mode-$name.png" ] && shots+=(-label "$mode $name" "$work/$mode-$name.png")
  done
done

montage "${shots[@]}" -tile 7x -geometry 360x640+6+6 -background '#202020' -fill white -pointsize 18 "$out"
echo "Contact sheet: $out (screenshots in $work)"
