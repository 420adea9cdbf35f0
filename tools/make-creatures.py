#!/usr/bin/env python3
"""Draws the collectible creatures' pictures and speaks their names in Hebrew, English and Russian.

Pictures: OpenMoji 17 animal emojis (CC BY-SA 4.0, see content/creatures/LICENSE.md), rasterised with rsvg-convert.
Get them with `npm pack openmoji@17.0.0 && tar xzf openmoji-17.0.0.tgz` and pass the unpacked folder:
    python3 tools/make-creatures.py path/to/package
Voices: espeak-ng (he, en-us, ru) and sox. Writes content/creatures/; the results are committed.
"""
import subprocess
import sys
import tempfile
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "content" / "creatures"
VOICES = {"he": "he", "en": "en-us", "ru": "ru"}
SIZE = 256

# key -> (OpenMoji code, {language: (written name, what the voice says)}). The Hebrew voice cannot guess the
# vowels of plain Hebrew, so Hebrew is spoken from espeak-ng phoneme names.
CREATURES = {
    "cat": ("1F431", {"he": ("חָתוּל", "Xat'ul"), "en": ("Cat", "cat"), "ru": ("Кошка", "кошка")}),
    "dog": ("1F436", {"he": ("כֶּלֶב", "k'elev"), "en": ("Dog", "dog"), "ru": ("Собака", "собака")}),
    "rabbit": ("1F430", {"he": ("אַרְנָב", "arn'av"), "en": ("Rabbit", "rabbit"), "ru": ("Кролик", "кролик")}),
    "frog": ("1F438", {"he": ("צְפַרְדֵּעַ", "tsfard'ea"), "en": ("Frog", "frog"), "ru": ("Лягушка", "лягушка")}),
    "fish": ("1F41F", {"he": ("דָּג", "d'ag"), "en": ("Fish", "fish"), "ru": ("Рыба", "рыба")}),
    "bird": ("1F426", {"he": ("צִפּוֹר", "tsip'or"), "en": ("Bird", "bird"), "ru": ("Птица", "птица")}),
    "turtle": ("1F422", {"he": ("צָב", "ts'av"), "en": ("Turtle", "turtle"), "ru": ("Черепаха", "черепаха")}),
    "owl": ("1F989", {"he": ("יַנְשׁוּף", "janS'uf"), "en": ("Owl", "owl"), "ru": ("Сова", "сова")}),
}


def run(*args):
    subprocess.run(args, check=True)


def speak(path, language, text):
    with tempfile.NamedTemporaryFile(suffix=".wav") as raw:
        spoken = f"[[{text}]]" if language == "he" else text
        run("espeak-ng", "-v", VOICES[language], "-s", "125", "-w", raw.name, spoken)
        run("sox", "-R", raw.name, "-r", "16000", "-c", "1", "-b", "16", str(path),
            "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse", "pad", "0.05", "0.1", "norm", "-1")


def main():
    if len(sys.argv) != 2:
        sys.exit(__doc__)
    svgs = Path(sys.argv[1]) / "color" / "svg"
    OUT.mkdir(parents=True, exist_ok=True)
    for key, (code, names) in CREATURES.items():
        run("rsvg-convert", "-w", str(SIZE), "-h", str(SIZE), "-o", str(OUT / f"{key}.png"), str(svgs / f"{code}.svg"))
        for language, (_, said) in names.items():
            speak(OUT / f"{language}_{key}.wav", language, said)
    # The names for the translation table (Creature/Key), printed for content/localization/translations.json.
    for key, (_, names) in CREATURES.items():
        cells = ", ".join(f'"{lang}": "{names[lang][0]}"' for lang in ("he", "en", "ru"))
        print(f'    "Creature/{key.capitalize()}": {{ {cells} }},')


if __name__ == "__main__":
    main()
