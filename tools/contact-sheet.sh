#!/usr/bin/env bash
# Screenshots of every screen from scripted runs, at a phone-shaped 540 × 960 window and at fullscreen 1920 × 1080,
# assembled into one contact sheet. The saves are seeded with the longest name (16 wide letters), 7-digit coins and a 7-digit best
# score, so text that does not fit shows. Scripted frames last 1/60 s of game time and the seed is fixed, so the
# same run gives the same picture.
#
#   tools/contact-sheet.sh [OUT.png]      (default /tmp/quorvane-contact-sheet.png; needs xvfb-run, sqlite3, montage)
set -euo pipefail

out=${1:-/tmp/quorvane-contact-sheet.png}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/quorvane-sheet.XXXXXX)
# The saves and content copies go at the end; the screenshots and logs stay for a closer look.
trap 'rm -rf "$work"/data-* "$work/night-content" "$work/reward-content"' EXIT
for tool in xvfb-run sqlite3 montage; do
  command -v "$tool" >/dev/null || { echo "contact-sheet: '$tool' is missing (apt-get install -y xvfb sqlite3 imagemagick)" >&2; exit 2; }
done

dotnet build "$repo/src/Quorvane" -v quiet -nologo >/dev/null
# The night sky comes after 50 points, further than a scripted rhythm climbs: a copy of the content starts the run dark.
cp -r "$repo/src/Quorvane.Game/content" "$work/night-content"
sed -i 's/"BackgroundColor": "#BFE9FF"/"BackgroundColor": "#0C0311"/' "$work/night-content/Scenes/Quorvane.json"
# The reward screen follows a run of 100 points: a copy of the content shows it from the run's start.
cp -r "$repo/src/Quorvane.Game/content" "$work/reward-content"
perl -0pi -e 's/("name": "Reward Screen",\s*"active": )false/${1}true/' "$work/reward-content/Scenes/Quorvane.json"
app=$(ls "$repo"/src/Quorvane/bin/Debug/net*/Quorvane.dll | head -n1)

# The longest name the name rule takes (16 characters), in the widest letter.
long_name=WWWWWWWWWWWWWWWW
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

# Today's daily board in the embedded service's file: ten long names on top and the player 100th, the last row a
# download holds, so the Daily button and the board show their longest texts.
seed_daily() { # folder
  local day
  day=$(date -u +%F)
  {
    echo "CREATE TABLE daily (day TEXT NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL, reached_ms INTEGER NOT NULL, run TEXT NOT NULL, PRIMARY KEY (day, name)) WITHOUT ROWID;"
    echo "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 99)"
    echo "INSERT INTO daily SELECT '$day', CASE WHEN i = 1 THEN 'MMMMMMMMMMMMMMMM' ELSE printf('Climber %03d', i) END, 9999999 - i * 1000, 1766620000000 + i, printf('run-%03d', i) FROM n;"
    echo "INSERT INTO daily VALUES ('$day', '$long_name', 10, 1766620000999, 'run-me');"
  } | sqlite3 "$1/leaderboard.db"
}

# A firing rhythm that climbs a seeded run (seed 7, started with --start-run) to about 38 points; found by trying
# rhythms in headless runs, which replay exactly as the window does.
climb="hold-fire:44-45; hold-fire:82-83; hold-fire:112-113; hold-fire:142-143; hold-fire:172-173; hold-fire:202-203; hold-fire:232-233; hold-fire:270-271; hold-fire:300-301; hold-fire:338-339; hold-fire:368-369; hold-fire:398-399; hold-fire:428-429; hold-fire:458-459; hold-fire:496-497; hold-fire:526-527; hold-fire:564-565; hold-fire:594-595; hold-fire:624-625; hold-fire:648-649; hold-fire:678-679; hold-fire:708-709; hold-fire:738-739; hold-fire:768-769; hold-fire:798-799; hold-fire:828-829; hold-fire:858-859; hold-fire:888-889; hold-fire:918-919; hold-fire:948-949; hold-fire:978-979; hold-fire:1008-1009; hold-fire:1038-1039; hold-fire:1068-1069; hold-fire:1098-1099; hold-fire:1128-1129; hold-fire:1166-1167; hold-fire:1196-1197"

# name | saves (named/fresh, or daily: named with today's daily board) | frames | script (pointer positions in 540 × 960 view pixels) | more options
screens=(
  "name-entry|fresh|90||"
  "menu|named|90||"
  "run-early|named|300|$climb|--start-run"
  "run-climb|named|1150|$climb|--start-run"
  "pause|named|320|$climb; pause:300|--start-run"
  "dead|named|1500|$climb|--start-run"
  "dead-saved|named|1560|$climb; tap-pointer:1500@371,527|--start-run"
  "watch|named|1750|$climb; tap-pointer:1500@169,527; tap-pointer:1600@397,815|--start-run"
  "watch-paused|named|1760|$climb; tap-pointer:1500@169,527; tap-pointer:1700@143,815|--start-run"
  "retry|named|1590|$climb; tap-pointer:1500@270,602|--start-run"
  "night-sky|named|300|$climb|--start-run --content $work/night-content"
  "reward|named|90||--start-run --content $work/reward-content"
  "challenge-run|named|330|tap-pointer:40@212,865; tap-pointer:110@140,330; tap-pointer:180@270,595; hold-fire:214-215; hold-fire:244-245; hold-fire:274-275; hold-fire:304-305|"
  "leaderboard|named|150|tap-pointer:40@97,865|"
  "challenges|named|120|tap-pointer:40@212,865|"
  "challenge-detail|named|170|tap-pointer:40@212,865; tap-pointer:110@140,330|"
  "achievements|named|120|tap-pointer:40@327,865|"
  "award-detail|named|170|tap-pointer:40@327,865; tap-pointer:110@125,320|"
  "gift|named|120|tap-pointer:40@442,865|"
  "settings|named|120|tap-pointer:40@487,125|"
  "daily-menu|daily|120||"
  "daily-board|daily|170|tap-pointer:60@86,680|"
)

# One screenshot: mode (phone or wide) and a screen entry. Every text that does not fit its box is logged.
shoot() {
  local mode=$1 name saves frames script more data size png
  IFS='|' read -r name saves frames script more <<<"$2"
  data="$work/data-$mode-$name"
  seed_store "$data" "$([ "$saves" = fresh ] && echo no || echo yes)"
  if [ "$saves" = daily ]; then seed_daily "$data"; fi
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
  # shellcheck disable=SC2206 # the extra options are words
  [ -n "$more" ] && args+=($more)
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

montage "${shots[@]}" -tile 8x -geometry 360x640+6+6 -background '#202020' -fill white -pointsize 18 "$out"
echo "Contact sheet: $out (screenshots in $work)"
