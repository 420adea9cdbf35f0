#!/usr/bin/env python3
"""Draws the menu buttons' pictures and speaks their cues in Hebrew, English and Russian.

Pictures: OpenMoji 17 emojis (CC BY-SA 4.0, see licenses/), rasterised with rsvg-convert; the star rows with
ImageMagick. Get the emojis with `npm pack openmoji@17.0.0 && tar xzf openmoji-17.0.0.tgz` and pass the folder:
    python3 tools/make-menu-assets.py path/to/package
Voices: espeak-ng (he, en-us, ru) and sox. Writes content/menus/icons and content/menus/voice; results are committed.
"""
import json
import subprocess
import sys
from importlib.machinery import SourceFileLoader
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "content" / "menus"
VOICES = {"he": "he", "en": "en-us", "ru": "ru"}
SIZE = 160

ICONS = {
    "play": "25B6", "lock": "1F512", "add": "2795", "boy": "1F466", "girl": "1F467", "back": "2B05",
    "settings": "2699", "retry": "1F504", "creatures": "1F43E", "star": "2B50", "pause": "23F8", "home": "1F3E0",
    "sound_on": "1F50A", "sound_off": "1F507", "chart": "1F4CA", "forget": "1F5D1", "privacy": "1F6E1",
    "flag_he": "1F1EE-1F1F1", "flag_en": "1F1EC-1F1E7", "flag_ru": "1F1F7-1F1FA", "next": "27A1", "logo": "1F4DA",
    "walk": "2194", "jump": "2B06", "door": "1F6AA", "story_forest": "1F332", "story_friends": "1F91D", "story_letters": "1F524",
}

# cue -> what the voice says per language. The Hebrew voice cannot guess the vowels of plain Hebrew, so Hebrew is
# spoken from espeak-ng phoneme names.
CUES = {
    "child": {"he": "b'o nesax'ek", "en": "let's play", "ru": "играем"},
    "add_child": {"he": "jel'ed xad'aS", "en": "a new child", "ru": "новый ребёнок"},
    "level": {"he": "Sal'av", "en": "play this level", "ru": "этот уровень"},
    "back": {"he": "xaz'ara", "en": "back", "ru": "назад"},
    "boy": {"he": "jel'ed", "en": "boy", "ru": "мальчик"},
    "girl": {"he": "jald'a", "en": "girl", "ru": "девочка"},
    "retry": {"he": "Sw'uv", "en": "try again", "ru": "ещё раз"},
    "settings": {"he": "hagdar'ot", "en": "settings", "ru": "настройки"},
    "creatures": {"he": "hajecur'im Sel'i", "en": "my creatures", "ru": "мои зверята"},
    "continue": {"he": "lehamS'ix", "en": "keep playing", "ru": "играть дальше"},
    "quit": {"he": "latafr'it", "en": "to the menu", "ru": "в меню"},
    "sound": {"he": "cl'il", "en": "sound on or off", "ru": "звук"},
    "language": {"he": "Saf'a", "en": "language", "ru": "язык"},
    "story": {"he": "sip'ur", "en": "a story", "ru": "сказка"},
    "age_5": {"he": "xam'eS", "en": "five", "ru": "пять"},
    "age_6": {"he": "S'eS", "en": "six", "ru": "шесть"},
    "age_8": {"he": "Sm'one vaj'oter", "en": "eight or more", "ru": "восемь и больше"},
    "tut_walk": {"he": "lex bexic'im", "en": "walk with the arrows", "ru": "иди стрелками"},
    "tut_jump": {"he": "kfots bereva'x", "en": "jump with space", "ru": "прыгай пробелом"},
    "tut_door": {"he": "lex ladel'et", "en": "go to the door", "ru": "иди к двери"},
    # The story's narration, one clip per language; its pictures change at 0, 4 and 8 seconds.
    "story_tale": {"he": "baj'ar g'ar jel'ed. h'u pag'aS xaver'im. jax'ad h'em lamd'u otij'ot",
                   "en": "In the forest lived a child. There the child met new friends. Together they learned their letters.",
                   "ru": "В лесу жил-был ребёнок. Там он встретил новых друзей. Вместе они выучили буквы."},
}

# Each level button says its level's title: English and Russian from the levels pack, Hebrew from phonemes.
LEVEL_TITLES_HE = {"level_1": "haax'u", "level_2": "hagiv'a", "level_3": "halag'una", "level_4": "'erets hamamtak'im",
                   "level_5": "hakanj'on", "level_6": "b'ejn haarbaj'im", "level_7": "haj'aar", "level_8": "haxof",
                   "practice_level": "targ'ul"}
PACK = OUT.parent / "server" / "packs" / "levels"
for key, he in LEVEL_TITLES_HE.items():
    CUES[key] = {"he": he}
for language in ("en", "ru"):
    for section in json.loads((PACK / f"{language}.json").read_text(encoding="utf-8")):
        for level in section["content"]:
            CUES[level["contentKey"]][language] = level["title"]


def run(*args):
    subprocess.run(args, check=True)


# The voices are made the way the creatures' names are.
speak = SourceFileLoader("make_creatures", str(Path(__file__).with_name("make-creatures.py"))).load_module().speak


def main():
    if len(sys.argv) != 2:
        sys.exit(__doc__)
    svgs = Path(sys.argv[1]) / "color" / "svg"
    (OUT / "icons").mkdir(parents=True, exist_ok=True)
    (OUT / "voice").mkdir(parents=True, exist_ok=True)
    for name, code in ICONS.items():
        run("rsvg-convert", "-w", str(SIZE), "-h", str(SIZE), "-o", str(OUT / "icons" / f"{name}.png"), str(svgs / f"{code}.svg"))
    # Star rows: k of three stars full, the rest faint.
    star = OUT / "icons" / "star.png"
    for k in range(4):
        faint = ["(", str(star), "-alpha", "on", "-channel", "A", "-evaluate", "multiply", "0.25", "+channel", ")"]
        parts = []
        for i in range(3):
            parts += [str(star)] if i < k else faint
        run("convert", *parts, "+append", "-resize", "240x80", str(OUT / "icons" / f"stars_{k}.png"))
    for cue, said in CUES.items():
        for language, text in said.items():
            speak(OUT / "voice" / f"{language}_{cue}.wav", language, text)


if __name__ == "__main__":
    main()
