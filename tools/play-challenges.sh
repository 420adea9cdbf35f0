#!/usr/bin/env bash
# Plays challenge scenes with the demo player in every language (the scene, its _en and its _ru form) over
# several seeds, each without mistakes and with them, a few runs at a time; prints one line per run and fails
# if any run does not reach its --until event within its frames.
# Usage: tools/play-challenges.sh UNTIL FRAMES "SEEDS" MISTAKE_PROBABILITY JOBS SCENE...
set -euo pipefail
cd "$(dirname "$0")/.."
until_name="$1" frames="$2" seeds="$3" mistakes="$4" jobs="$5"
shift 5
dotnet build src/host/Desktop -v q -nologo >/dev/null
# Each run keeps its progress and analytics in a folder of its own, not in the player's.
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
runs=()
for scene in "$@"; do
  for suffix in "" _en _ru; do
    for seed in $seeds; do
      for p in 0 "$mistakes"; do runs+=("$scene$suffix $seed $p"); done
    done
  done
done
play() {
  read -r scene seed p <<<"$1"
  local out
  if out=$(dotnet run --no-build --project src/host/Desktop -- --data-dir "$(mktemp -d -p "$data")" --headless --scene "$scene" \
      --autoplay --autoplay-mistakes "$p" \
      --until "$until_name" --frames "$frames" --seed "$seed" 2>&1); then
    echo "ok   $scene seed $seed mistakes $p: $(tail -1 <<<"$out")"
  else
    echo "FAIL $scene seed $seed mistakes $p (exit $?): $(tail -1 <<<"$out")"
  fi
}
export -f play
export until_name frames data
results=$(printf '%s\n' "${runs[@]}" | xargs -P "$jobs" -I{} bash -c 'play "{}"')
echo "$results" | sort
failed=$(grep -c '^FAIL' <<<"$results" || true)
echo "$(( ${#runs[@]} - failed )) of ${#runs[@]} runs reached $until_name within $frames frames"
[ "$failed" -eq 0 ]
