#!/usr/bin/env bash
# Plays the letter, word, missing-letter and slots challenge scenes with the demo player in every language over
# seeds 1 to 10, without and with mistakes; each run must count its first answer within 3000 frames.
# Usage: tools/play-letter-challenges.sh [MISTAKE_PROBABILITY] [JOBS]
exec "$(dirname "$0")/play-challenges.sh" OnLetterCounter 3000 "$(seq 1 10)" "${1:-0.3}" "${2:-4}" \
  external_content external_content_words external_content_missing_item external_content_slots
