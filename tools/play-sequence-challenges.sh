#!/usr/bin/env bash
# Plays the sequence, sentence and crane challenge scenes with the demo player, in every language and over
# several seeds, with and without mistakes, a few runs at a time; prints one line per run and fails if any
# run does not reach the end of its set. Usage: tools/play-sequence-challenges.sh [MISTAKE_PROBABILITY] [JOBS]
set -euo pipefail
cd "$(dirname "$0")/.."
mistakes="${1:-0.3}"
jobs="${2:-4}"
dotnet build src/host/Desktop -v q -nologo >/dev/null
# Each run keeps its progress and analytics in a folder of its own, not in the player's.
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export data
exe=(dotnet run --no-build --project src/host/Desktop --)
runs=()
for scene in external_content_blockies external_content_crane external_content_sentence; do
  for suffix in "" _en _ru; do
    for seed in 1 2 3 4 5; do
      for p in 0 "$mistakes"; do runs+=("$scene$suffix $seed $p"); done
    done
  done
done
play() {
  read -r scene seed p <<<"$1"
  local out
  if out=$("${exe[@]}" --data-dir "$(mktemp -d -p "$data")" --headless --scene "$scene" --autoplay --autoplay-mistakes "$p" --until onSetCompleted --frames 40000 --seed "$seed" 2>&1); then
    echo "ok   $scene seed $seed mistakes $p: $(tail -1 <<<"$out")"
  else
    echo "FAIL $scene seed $seed mistakes $p (exit $?): $(tail -1 <<<"$out")"
  fi
}
export -f play
export exe_line="${exe[*]}"
results=$(printf '%s\n' "${runs[@]}" | xargs -P "$jobs" -I{} bash -c 'exe=($exe_line); play "{}"')
echo "$results" | sort
failed=$(grep -c '^FAIL' <<<"$results" || true)
echo "$(( ${#runs[@]} - failed )) of ${#runs[@]} runs reached the end of the set"
[ "$failed" -eq 0 ]
