#!/usr/bin/env python3
"""Generates the sample content of the content server: training sets, level packs, pictures and spoken sounds.

Needs espeak-ng (voices he, en, ru), sox, ImageMagick (convert, with pango), rsvg-convert (librsvg2-bin) and npm
(the pictures are OpenMoji's, npm package openmoji; OPENMOJI_DIR may name its color/svg folder). Run from anywhere:
    python3 tools/generate-content.py
It rewrites content/server/ completely; the results are committed.
"""
import json
import os
import shutil
import subprocess
import tempfile
from html import escape
from pathlib import Path

from curriculum import Curriculum

ROOT = Path(__file__).resolve().parent.parent / "content" / "server"
MEDIA = ROOT / "media"
BACKGROUND = "#FFF7E0"
INK = "#1F3A93"
SIZE = 256
VOICES = {"he": "he", "en": "en-us", "ru": "ru"}
PACK = "main"
CURRICULUM_PACK = "reading"

# Letters: glyph -> (file id, what the voice says). The Hebrew voice spells out vowel points and cannot guess the
# vowels of plain Hebrew, so Hebrew is spoken from espeak-ng phoneme names; English letters are said by their names.
LETTERS = {
    "he": {
        "א": ("alef", "'alef"), "ב": ("bet", "b'et"), "ג": ("gimel", "g'imel"), "ד": ("dalet", "d'alet"),
        "ה": ("he", "h'e"), "ו": ("vav", "v'av"), "י": ("yod", "j'od"), "מ": ("mem", "m'em"), "ע": ("ayin", "'ajin"),
        "ץ": ("tsadi_sofit", "tsad'i sof'it"), "ש": ("shin", "S'in"), "ת": ("tav", "t'av"), "ר": ("resh", "r'eS"),
        "ח": ("het", "X'et"),
    },
    "en": {glyph: (glyph, glyph) for glyph in "abcdefghilmnorstu"},
    "ru": {
        "а": ("a", "а"), "б": ("b", "бэ"), "в": ("v", "вэ"), "г": ("g", "гэ"), "д": ("d", "дэ"), "е": ("ye", "е"),
        "к": ("k", "ка"), "л": ("l", "эль"), "м": ("m", "эм"), "н": ("n", "эн"), "о": ("o", "о"), "р": ("r", "эр"),
        "у": ("u", "у"), "ч": ("ch", "че"), "ы": ("y", "ы"), "я": ("ya", "я"),
    },
}

# Words: id -> (text, what the voice says, drawn object or None).
WORDS = {
    "he": {
        "sun": ("שמש", "S'emeS", "sun"), "house": ("בית", "b'ajit", "house"), "tree": ("עץ", "'ets", "tree"),
        "fish": ("דג", "d'ag", "fish"), "ball": ("כדור", "kad'ur", "ball"), "star": ("כוכב", "koX'av", "star"),
        "moon": ("ירח", "jar'eaX", "moon"), "apple": ("תפוח", "tap'uaX", "apple"), "flower": ("פרח", "p'eraX", "flower"),
        "car": ("מכונית", "meXon'it", "car"),
        "the_fish": ("הדג", "had'ag", None), "swims": ("שוחה", "soX'e", None), "the_sun": ("השמש", "haS'emeS", None),
        "yellow": ("צהובה", "tsehub'a", None), "the_tree": ("העץ", "ha'ets", None), "green": ("ירוק", "jar'ok", None),
        "the_ball": ("הכדור", "hakad'ur", None), "the_house": ("הבית", "hab'ajit", None),
        "the_moon": ("הירח", "hajar'eaX", None), "the_flower": ("הפרח", "hap'eraX", None),
    },
    "en": {
        "sun": ("sun", "sun", "sun"), "house": ("house", "house", "house"), "tree": ("tree", "tree", "tree"),
        "fish": ("fish", "fish", "fish"), "ball": ("ball", "ball", "ball"), "star": ("star", "star", "star"),
        "moon": ("moon", "moon", "moon"), "apple": ("apple", "apple", "apple"), "flower": ("flower", "flower", "flower"),
        "car": ("car", "car", "car"),
        "the": ("the", "the", None), "swims": ("swims", "swims", None), "is": ("is", "is", None),
        "yellow": ("yellow", "yellow", None), "green": ("green", "green", None),
    },
    "ru": {
        "sun": ("солнце", "солнце", "sun"), "house": ("дом", "дом", "house"), "tree": ("дерево", "дерево", "tree"),
        "fish": ("рыба", "рыба", "fish"), "ball": ("мяч", "мяч", "ball"), "star": ("звезда", "звезда", "star"),
        "moon": ("луна", "луна", "moon"), "apple": ("яблоко", "яблоко", "apple"), "flower": ("цветок", "цветок", "flower"),
        "car": ("машина", "машина", "car"),
        "swims": ("плавает", "плавает", None), "yellow": ("жёлтое", "жёлтое", None), "green": ("зелёное", "зелёное", None),
    },
}

# Sentences: (word ids in reading order, the index of the word the child supplies, two distractor word ids, picture).
SENTENCES = {
    "he": [(["the_fish", "swims"], 0, ["the_ball", "the_house"], "fish"),
           (["the_sun", "yellow"], 0, ["the_moon", "the_tree"], "sun"),
           (["the_tree", "green"], 0, ["the_fish", "the_flower"], "tree")],
    "en": [(["the", "fish", "swims"], 1, ["ball", "house"], "fish"),
           (["the", "sun", "is", "yellow"], 1, ["moon", "tree"], "sun"),
           (["the", "tree", "is", "green"], 1, ["fish", "flower"], "tree")],
    "ru": [(["fish", "swims"], 0, ["ball", "house"], "fish"),
           (["sun", "yellow"], 0, ["moon", "tree"], "sun"),
           (["tree", "green"], 0, ["fish", "flower"], "tree")],
}

FIRST_LETTERS = {"he": "אבגד", "en": "abcd", "ru": "абвг"}
PRACTICE_LETTERS = {"he": "הוימ", "en": "efgh", "ru": "декм"}
# Missing first letter: (word id, two distractor letters). The word is shown with this mark where its first letter goes.
GAP = "_"
MISSING = {
    "he": [("sun", "בד"), ("house", "שג"), ("fish", "אב")],
    "en": [("sun", "bd"), ("ball", "sc"), ("fish", "ad")],
    "ru": [("house", "мр"), ("ball", "дл"), ("fish", "аб")],
}
WORD_NPC_WORDS = {"he": ["fish", "tree", "house", "sun"], "en": ["sun", "car", "fish", "tree"], "ru": ["house", "ball", "moon", "fish"]}
ITEM_WORDS = ["sun", "ball", "star", "apple", "flower", "car"]
SEQUENCE_WORDS = {"he": ["house", "sun", "moon"], "en": ["sun", "star", "moon"], "ru": ["house", "moon", "fish"]}
# Words whose last, middle or any letter the child finds (every letter of them has its own picture and sound).
LAST_WORDS = {"he": ["fish", "tree", "house"], "en": ["fish", "ball", "car"], "ru": ["ball", "house", "fish"]}
MIDDLE_WORDS = {"he": ["sun", "moon", "house"], "en": ["sun", "fish", "moon"], "ru": ["moon", "fish", "house"]}
ANY_WORDS = {"he": ["house", "sun", "fish"], "en": ["star", "ball", "tree"], "ru": ["house", "ball", "moon"]}
# Crane: a letter and the object whose word starts with it.
CRANE = {"he": [("ש", "sun"), ("ב", "house"), ("ד", "fish"), ("ע", "tree")],
         "en": [("s", "sun"), ("b", "ball"), ("f", "fish"), ("c", "car")],
         "ru": [("д", "house"), ("м", "ball"), ("л", "moon"), ("р", "fish")]}

# The pack of level maps the level selection shows: (section, titles, [(level map, titles)]). Each map names its
# challenge's content key and the next level (tools/make-pack-levels.py); the practice level comes last.
LEVEL_PACK = "levels"
LEVEL_SECTIONS = [
    ("adventure", {"he": "ההרפתקה הראשונה", "en": "First adventure", "ru": "Первое приключение"}, [
        ("level_1", {"he": "האחו", "en": "The meadow", "ru": "Луг"}),
        ("level_2", {"he": "הגבעה", "en": "The hill", "ru": "Холм"}),
        ("level_3", {"he": "הלגונה", "en": "The lagoon", "ru": "Лагуна"}),
        ("level_4", {"he": "ארץ הממתקים", "en": "Candy land", "ru": "Страна сладостей"}),
    ]),
    ("journey", {"he": "המסע", "en": "The journey", "ru": "Путешествие"}, [
        ("level_5", {"he": "הקניון", "en": "The canyon", "ru": "Каньон"}),
        ("level_6", {"he": "בין הערביים", "en": "At dusk", "ru": "Сумерки"}),
        ("level_7", {"he": "היער", "en": "The forest", "ru": "Лес"}),
        ("level_8", {"he": "החוף", "en": "The shore", "ru": "Берег"}),
        ("practice_level", {"he": "תרגול", "en": "Practice", "ru": "Практика"}),
    ]),
]

SECTIONS = [
    ("letters", {"he": "אותיות", "en": "Letters", "ru": "Буквы"}, [
        ("letters_1", {"he": "אותיות ראשונות", "en": "First letters", "ru": "Первые буквы"}, True, False),
        ("missing_letter_1", {"he": "האות החסרה", "en": "The missing letter", "ru": "Пропущенная буква"}, False, False),
        ("practice_letters_1", {"he": "תרגול אותיות", "en": "Letter practice", "ru": "Тренировка букв"}, False, True),
    ]),
    ("words", {"he": "מילים", "en": "Words", "ru": "Слова"}, [
        ("words_1", {"he": "מילים ראשונות", "en": "First words", "ru": "Первые слова"}, False, False),
        ("items_1", {"he": "קרא ומצא", "en": "Read and find", "ru": "Прочитай и найди"}, False, False),
        ("sequence_1", {"he": "בונים מילה", "en": "Build a word", "ru": "Собери слово"}, False, False),
        ("sequence_last_1", {"he": "האות האחרונה", "en": "The last letter", "ru": "Последняя буква"}, False, False),
        ("sequence_middle_1", {"he": "האות באמצע", "en": "The middle letter", "ru": "Буква в середине"}, False, False),
        ("sequence_any_1", {"he": "איזו אות חסרה במילה", "en": "A letter of the word", "ru": "Буква из слова"}, False, False),
    ]),
    ("games", {"he": "משחקים", "en": "Games", "ru": "Игры"}, [
        ("sentence_1", {"he": "משפטים", "en": "Sentences", "ru": "Предложения"}, False, False),
        ("crane_1", {"he": "המנוף", "en": "The crane", "ru": "Подъёмный кран"}, False, False),
    ]),
]


def run(*args, stdin=None):
    subprocess.run(args, check=True, input=stdin)


# The pictures: OpenMoji's colour emoji (CC BY-SA 4.0), one idea per picture, by code point.
OPENMOJI_VERSION = "17.0.0"
EMOJI = {"sun": "2600", "house": "1F3E0", "tree": "1F333", "fish": "1F41F", "ball": "26BD", "star": "2B50",
         "moon": "1F319", "apple": "1F34E", "flower": "1F33C", "car": "1F697"}


MEDIA_LICENSE = f"""# Sample media

The object pictures (`obj_*.png`) are emojis of [OpenMoji](https://openmoji.org), the open-source emoji and icon
project (version {OPENMOJI_VERSION}), licensed under the
[Creative Commons Attribution-ShareAlike 4.0 International licence](https://creativecommons.org/licenses/by-sa/4.0/)
(CC BY-SA 4.0). They were rasterised unchanged to 224 pixels on a plain 256 x 256 background by
`tools/generate-content.py`; the same licence applies to them.

The letter and word pictures (`*_letter_*.png`, `*_text_*.png`) are set in DejaVu Sans Bold, and the sounds
(`*.wav`) are spoken by espeak-ng, by the same script.
"""


def openmoji_folder():
    """OpenMoji's colour SVGs: OPENMOJI_DIR if set, else the npm package installed once into a cache folder."""
    if "OPENMOJI_DIR" in os.environ:
        return Path(os.environ["OPENMOJI_DIR"])
    cache = Path(os.environ.get("XDG_CACHE_HOME", Path.home() / ".cache")) / "borvi-openmoji" / OPENMOJI_VERSION
    folder = cache / "node_modules" / "openmoji" / "color" / "svg"
    if not folder.is_dir():
        run("npm", "install", "--no-audit", "--no-fund", "--prefix", str(cache), f"openmoji@{OPENMOJI_VERSION}")
    return folder


def save_png(args, path):
    run("convert", *args, "-strip", "-define", "png:exclude-chunks=date,time", "-colors", "64", f"PNG8:{path}")


def draw_object(name, svgs):
    """The emoji drawn 224 pixels wide in the middle of the plain background."""
    path = MEDIA / f"obj_{name}.png"
    with tempfile.NamedTemporaryFile(suffix=".png") as emoji:
        run("rsvg-convert", "-w", "224", "-h", "224", "-o", emoji.name, str(svgs / f"{EMOJI[name]}.svg"))
        save_png(["-size", f"{SIZE}x{SIZE}", f"xc:{BACKGROUND}", emoji.name, "-gravity", "center", "-composite"], path)
    return path.name


def draw_text(file_name, text, points):
    path = MEDIA / file_name
    markup = f"<span font='DejaVu Sans Bold {points}' foreground='{INK}'>{escape(text)}</span>"
    save_png(["-size", f"{SIZE}x{SIZE}", f"xc:{BACKGROUND}", "(", "+size", "-background", "none", f"pango:{markup}", "-trim", "+repage", "-resize", "224x224>", ")",
              "-gravity", "center", "-composite"], path)
    return path.name


def speak(file_name, language, text):
    path = MEDIA / file_name
    with tempfile.NamedTemporaryFile(suffix=".wav") as raw:
        spoken = f"[[{text}]]" if language == "he" else text
        run("espeak-ng", "-v", VOICES[language], "-s", "125", "-w", raw.name, spoken)
        # Mono 16 kHz, silence trimmed at both ends, a little padding, loudness evened; -R keeps runs repeatable.
        run("sox", "-R", raw.name, "-r", "16000", "-c", "1", "-b", "16", str(path),
            "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse", "pad", "0.05", "0.1", "norm", "-1")
    return path.name


class Language:
    def __init__(self, code):
        self.code = code
        self.made = {}

    def once(self, key, make):
        if key not in self.made:
            self.made[key] = make()
        return self.made[key]

    def letter(self, glyph, omit=False):
        file_id, spoken = LETTERS[self.code][glyph]
        unit = {
            "text": glyph,
            "imagePath": self.once(("letter-png", glyph), lambda: draw_text(f"{self.code}_letter_{file_id}.png", glyph, 150)),
            "audioPath": self.once(("letter-wav", glyph), lambda: speak(f"{self.code}_letter_{file_id}.wav", self.code, spoken)),
        }
        if omit:
            unit["omitFromSet"] = True
        return unit

    def word_sound(self, word_id):
        return self.once(("word-wav", word_id), lambda: speak(f"{self.code}_word_{word_id}.wav", self.code, WORDS[self.code][word_id][1]))

    def word_as_text(self, word_id, omit=False):
        """A word shown by its written form."""
        text = WORDS[self.code][word_id][0]
        unit = {"text": text,
                "imagePath": self.once(("word-png", word_id), lambda: draw_text(f"{self.code}_text_{word_id}.png", text, 64)),
                "audioPath": self.word_sound(word_id)}
        if omit:
            unit["omitFromSet"] = True
        return unit

    def word_as_picture(self, word_id):
        """A word shown by the drawing of its object."""
        text, _, drawing = WORDS[self.code][word_id]
        return {"text": text, "imagePath": OBJECTS[drawing], "audioPath": self.word_sound(word_id)}

    def word_object(self, word_id):
        """A word shown only by the drawing of its object (no text: the child reads nothing on it), with its sound."""
        return {"imagePath": OBJECTS[WORDS[self.code][word_id][2]], "audioPath": self.word_sound(word_id)}

    def word_with_gap(self, word_id):
        """A word with its first letter left out (the one the child finds), with its object's picture and its sound."""
        unit = self.word_as_picture(word_id)
        unit["text"] = GAP + unit["text"][1:]
        return unit

    def letters_of(self, word_id):
        return [self.letter(glyph) for glyph in WORDS[self.code][word_id][0]]

    def sentence(self, index, words):
        text = " ".join(WORDS[self.code][w][0] for w in words)
        spoken = " ".join(WORDS[self.code][w][1] for w in words)
        return self.once(("sentence", index), lambda: speak(f"{self.code}_sentence_{index + 1}.wav", self.code, spoken)), text

    def training_sets(self):
        c = self.code
        item = lambda display, match, negative=None: {"displaySet": display, "matchSet": match, "negativeSet": negative or []}
        sets = {
            "letters_1": {"sequenceTypeText": "LetterMatch", "matchType": "FirstItem", "scene": "external_content", "isTextSet": True,
                          "repetitions": 4, "trainingSet": [item([self.letter(g)], [self.letter(g)]) for g in FIRST_LETTERS[c]]},
            "practice_letters_1": {"sequenceTypeText": "LetterMatch", "matchType": "FirstItem", "scene": "external_content", "isTextSet": True,
                                   "repetitions": 4, "trainingSet": [item([self.letter(g)], [self.letter(g)]) for g in PRACTICE_LETTERS[c]]},
            "missing_letter_1": {"sequenceTypeText": "LetterMatch", "matchType": "MissingItem", "scene": "external_content_missing_item",
                                 "isTextSet": True, "repetitions": 3, "trainingSet": [
                                     item([self.word_with_gap(w)], [self.letter(WORDS[c][w][0][0], omit=True)], [self.letter(n) for n in negatives])
                                     for w, negatives in MISSING[c]]},
            "words_1": {"sequenceTypeText": "LetterMatch", "matchType": "FirstItem", "scene": "external_content_words", "isTextSet": True,
                        "repetitions": 4, "trainingSet": [item([self.word_as_picture(w)], self.letters_of(w)) for w in WORD_NPC_WORDS[c]]},
            "items_1": {"sequenceTypeText": "ItemMatch", "matchType": "FirstItem", "scene": "external_content_items", "isTextSet": False,
                        "repetitions": 4, "trainingSet": [item([self.word_as_text(w)], [self.word_object(w)]) for w in ITEM_WORDS]},
            "sequence_1": {"sequenceTypeText": "SequenceMatch", "matchType": "FullSet", "scene": "external_content_blockies", "isTextSet": True,
                           "repetitions": 3, "trainingSet": [item([self.word_as_picture(w)], self.letters_of(w)) for w in SEQUENCE_WORDS[c]]},
            "crane_1": {"sequenceTypeText": "ItemMatch", "matchType": "FirstItem", "scene": "external_content_crane", "isTextSet": False,
                        "repetitions": 4, "trainingSet": [item([self.letter(g)], [self.word_object(w)]) for g, w in CRANE[c]]},
        }
        sentence_items = []
        for index, (words, missing, negatives, drawing) in enumerate(SENTENCES[c]):
            audio, text = self.sentence(index, words)
            sentence_items.append(item([{"text": text, "imagePath": OBJECTS[drawing], "audioPath": audio}],
                                       [self.word_as_text(w, omit=(i == missing)) for i, w in enumerate(words)],
                                       [self.word_as_text(n) for n in negatives]))
        for key, match_type, words in (("sequence_last_1", "LastItem", LAST_WORDS), ("sequence_middle_1", "MiddleItem", MIDDLE_WORDS),
                                       ("sequence_any_1", "AnyItem", ANY_WORDS)):
            sets[key] = {"sequenceTypeText": "SequenceMatch", "matchType": match_type, "scene": "external_content_blockies", "isTextSet": True,
                         "repetitions": 3, "trainingSet": [item([self.word_as_picture(w)], self.letters_of(w)) for w in words[c]]}
        sets["sentence_1"] = {"sequenceTypeText": "SentenceMatch", "matchType": "MissingItem", "scene": "external_content_sentence",
                              "isTextSet": True, "repetitions": 3, "trainingSet": sentence_items}
        return sets

    def pack(self):
        return [{"_id": section_id, "localizedTitle": titles[self.code], "content": [
            {"_id": f"{PACK}-{key}", "contentKey": key, "language": self.code, "chapter": PACK, "sectionKey": section_id,
             "title": level_titles[self.code], "forceEnabled": force, "isPracticeLevel": practice}
            for key, level_titles, force, practice in levels]} for section_id, titles, levels in SECTIONS]


    def level_pack(self):
        # The first level is unlocked from the start (the progress's starting level); each victory unlocks the next.
        return [{"_id": section_id, "localizedTitle": titles[self.code], "content": [
            {"_id": f"{LEVEL_PACK}-{name}", "contentKey": name, "language": self.code, "chapter": LEVEL_PACK, "sectionKey": section_id,
             "title": level_titles[self.code], "forceEnabled": False, "isPracticeLevel": False}
            for name, level_titles in levels]} for section_id, titles, levels in LEVEL_SECTIONS]


class CurriculumMedia:
    """How the curriculum's letters, words and pictures are made: as the rest of the sample content, each file once."""

    def __init__(self, svgs):
        self.svgs = svgs
        self.made = {}

    def _once(self, name, make):
        if name not in self.made:
            self.made[name] = make()
        return self.made[name]

    def letter_png(self, file_name, glyph):
        return self._once(file_name, lambda: draw_text(file_name, glyph, 150))

    def text_png(self, file_name, text):
        return self._once(file_name, lambda: draw_text(file_name, text, 64))

    def wav(self, file_name, language, say):
        return self._once(file_name, lambda: speak(file_name, language, say))

    def emoji_png(self, code):
        # A picture the sample words already use keeps its name.
        name = next((n for n, c in EMOJI.items() if c == code), f"emoji_{code.lower()}")
        EMOJI.setdefault(name, code)
        return self._once(name, lambda: draw_object(name, self.svgs))


def write_json(path, value):
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(json.dumps(value, ensure_ascii=False, indent=2) + "\n", encoding="utf-8")


if __name__ == "__main__":
    for folder in ("sets", "packs", "media"):
        shutil.rmtree(ROOT / folder, ignore_errors=True)
    MEDIA.mkdir(parents=True)
    svgs = openmoji_folder()
    OBJECTS = {name: draw_object(name, svgs) for name in EMOJI}
    media = CurriculumMedia(svgs)
    for code in ("he", "en", "ru"):
        language = Language(code)
        for key, training_set in language.training_sets().items():
            write_json(ROOT / "sets" / key / f"{code}.json", training_set)
        # A pack of its own: the alphabets' lengths give each language its own number of lessons.
        curriculum_sets, stages = Curriculum(code, media).build(CURRICULUM_PACK)
        for key, training_set in curriculum_sets.items():
            write_json(ROOT / "sets" / key / f"{code}.json", training_set)
        write_json(ROOT / "packs" / PACK / f"{code}.json", language.pack())
        write_json(ROOT / "packs" / CURRICULUM_PACK / f"{code}.json", stages)
        write_json(ROOT / "packs" / LEVEL_PACK / f"{code}.json", language.level_pack())
    (MEDIA / "LICENSE.md").write_text(MEDIA_LICENSE, encoding="utf-8")
    total = sum(f.stat().st_size for f in MEDIA.iterdir())
    print(f"{len(list(MEDIA.iterdir()))} media files, {total / 1024 / 1024:.1f} MB")
