#!/usr/bin/env bash
# Plays the whole pack "main" from the splash screen with the demo player against the built-in content server, each run from an empty
# data folder: in Hebrew, English and Russian, in Hebrew with mistakes (probability P, default 0.3), and a second
# Hebrew run that continues from the progress a first one, stopped half-way, saved. Each run must exit 0 and its
# progress store must list every level of the pack completed. A few runs go at a time (JOBS, default 3).
# The half-way run and its continuation start from the splash screen too. Usage: tools/play-pack.sh [P] [JOBS]
set -euo pipefail
cd "$(dirname "$0")/.."
mistakes="${1:-0.3}" jobs="${2:-3}"
# The pack: level_1 ... level_8 (each names the next), then the shared practice level.
levels="level_1 level_2 level_3 level_4 level_5 level_6 level_7 level_8 practice_level"
dotnet build src/host/Desktop -v q -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
game() { dotnet run --no-build --project src/host/Desktop -- --headless --autoplay "$@"; }
# The levels the progress store of a data folder lists as completed, one a line.
completed() { jq -r '.value.Levels | to_entries[] | select(.value.Completed) | .key' "$1/profiles/profile-1/game_data.store.save"; }
play() {
  read -r name language p <<<"$1"
  local dir="$data/$name" out start=splash
  mkdir -p "$dir"
  if [ "$name" = continued ]; then
    # The first run stops half-way through the pack; the second one, through the returning child's menus, goes on from there.
    game --scene "$start" --data-dir "$dir" --language "$language" --frames 6000 >/dev/null 2>&1 || true
    echo "  $name: before the second run: $(completed "$dir" | tr '\n' ' ')"
  fi
  if ! out=$(game --scene "$start" --data-dir "$dir" --language "$language" --autoplay-mistakes "$p" --until PackCompleted --frames 600000 2>&1); then
    echo "FAIL $name ($language, mistakes $p, exit $?): $(tail -1 <<<"$out")"; return
  fi
  local missing=""
  for level in $levels; do completed "$dir" | grep -qx "$level" || missing="$missing $level"; done
  if [ -n "$missing" ]; then echo "FAIL $name ($language, mistakes $p): not completed:$missing"; return; fi
  echo "ok   $name ($language, mistakes $p): $(tail -1 <<<"$out"); completed: $(completed "$dir" | tr '\n' ' ')"
}
export -f play game completed
export data levels
results=$(printf '%s\n' "hebrew he 0" "english en 0" "russian ru 0" "mistakes he $mistakes" "continued he 0" | xargs -P "$jobs" -I{} bash -c 'play "{}"')
echo "$results"
! grep -q '^FAIL' <<<"$results"
