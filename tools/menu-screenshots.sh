#!/usr/bin/env bash
# Screenshots of every menu screen in Hebrew, English and Russian at 1280x720 and 1024x768, and a contact sheet per
# language and size in docs/menus/, and the success pop-up in the three languages (needs xvfb-run and ImageMagick's montage). Usage: tools/menu-screenshots.sh [OUT]
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/artifacts/menu-screenshots}"
mkdir -p "$out" "$root/docs/menus"
dotnet build "$root/src/host/Desktop" -v q -nologo >/dev/null
pause_input="$out/pause.input"
printf '30 key:Escape tap\n' > "$pause_input"
run() { # scene language size file [more options]
  local scene=$1 lang=$2 size=$3 file=$4; shift 4
  local data; data="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1400x900x24" dotnet run --no-build --project "$root/src/host/Desktop" -- \
    --scene "$scene" --language "$lang" --data-dir "$data" --window "$size" --screenshot "$file" "$@" >/dev/null 2>&1 || true
  rm -rf "$data"
}
for size in 1280x720 1024x768; do
  for lang in he en ru; do
    shots=()
    for scene in splash profile_select avatar_select age_select level_select settings story; do
      run "$scene" "$lang" "$size" "$out/${scene}_${lang}_${size}.png" --frames 90
      shots+=("$out/${scene}_${lang}_${size}.png")
    done
    run level_1 "$lang" "$size" "$out/tutorial_${lang}_${size}.png" --frames 60 --offline
    run level_1 "$lang" "$size" "$out/pause_${lang}_${size}.png" --frames 90 --offline --input "$pause_input"
    shots+=("$out/tutorial_${lang}_${size}.png" "$out/pause_${lang}_${size}.png")
    montage "${shots[@]}" -tile 3x -geometry 480x+4+4 -background '#333' "$root/docs/menus/menus_${lang}_${size}.png"
  done
done
# The success pop-up: the demo player finishes level_1 (offline, so its challenge is skipped) and the pop-up is up
# by frame 717; a recorded run steps a fixed 1/60 s a frame, so frame 775 shows it settled.
for size in 1280x720 1024x768; do
  shots=()
  for lang in he en ru; do
    run level_1 "$lang" "$size" "$out/success_${lang}_${size}.png" --frames 775 --offline --autoplay --record "$out/success_frames" --every 1000
    shots+=("$out/success_${lang}_${size}.png")
  done
  montage "${shots[@]}" -tile 3x -geometry 480x+4+4 -background '#333' "$root/docs/menus/success_popup_${size}.png"
done
echo "screenshots in $out, contact sheets in docs/menus/"
