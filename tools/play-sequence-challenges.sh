#!/usr/bin/env bash
# Plays the sequence, sentence and crane challenge scenes with the demo player in every language over several
# seeds, without and with mistakes; each run must reach the end of its set.
# Usage: tools/play-sequence-challenges.sh [MISTAKE_PROBABILITY] [JOBS]
exec "$(dirname "$0")/play-challenges.sh" onSetCompleted 40000 "1 2 3 4 5" "${1:-0.3}" "${2:-4}" \
  external_content_blockies external_content_crane external_content_sentence
