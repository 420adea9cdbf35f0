#!/usr/bin/env python3
"""Generates the sample content of the content server: training sets, level packs, pictures and spoken sounds.

Needs espeak-ng (voices he, en, ru), sox and ImageMagick (convert, with pango). Run from anywhere:
    python3 tools/generate-content.py
It rewrites content/server/ completely; the results are committed.
"""
import json
import math
import shutil
import subprocess
import tempfile
from html import escape
from pathlib import Path

ROOT = Path(__file__).resolve().parent.parent / "content" / "server"
MEDIA = ROOT / "media"
BACKGROUND = "#FFF7E0"
INK = "#1F3A93"
SIZE = 256
VOICES = {"he": "he", "en": "en-us", "ru": "ru"}
PACK = "main"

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


def star_points(cx, cy, outer, inner):
    points = []
    for i in range(10):
        angle = -math.pi / 2 + i * math.pi / 5
        radius = outer if i % 2 == 0 else inner
        points.append(f"{cx + radius * math.cos(angle):.0f},{cy + radius * math.sin(angle):.0f}")
    return " ".join(points)


def sun_rays():
    rays = []
    for i in range(8):
        a = i * math.pi / 4
        rays.append(f"line {128 + 70 * math.cos(a):.0f},{128 + 70 * math.sin(a):.0f} {128 + 110 * math.cos(a):.0f},{128 + 110 * math.sin(a):.0f}")
    return " ".join(rays)


# Simple flat drawings on a plain background, one idea per picture.
DRAWINGS = {
    "sun": [f"stroke #F2A900 stroke-width 12 {sun_rays()}", "fill #FFC300 stroke #E09000 stroke-width 6 circle 128,128 128,70"],
    "house": ["fill #E25B45 stroke #A8382A stroke-width 4 polygon 40,124 128,44 216,124",
              "fill #F2C57C stroke #A8782A stroke-width 4 rectangle 62,124 194,222",
              "fill #7A4A2A rectangle 112,160 144,222", "fill #8FD3FF stroke #4A90C2 stroke-width 3 rectangle 74,140 102,166",
              "fill #8FD3FF stroke #4A90C2 stroke-width 3 rectangle 156,140 184,166"],
    "tree": ["fill #8B5A2B rectangle 112,140 144,232", "fill #3DAA4A stroke #2A7F35 stroke-width 4 circle 128,104 128,34"],
    "fish": ["fill #FF8C1A stroke #C8620A stroke-width 4 polygon 176,128 230,86 230,170",
             "fill #FF8C1A stroke #C8620A stroke-width 4 ellipse 118,128 76,46 0,360",
             "fill white circle 82,116 82,102", "fill black circle 82,116 82,109"],
    "ball": ["fill #2F80ED stroke #1D5BB0 stroke-width 5 circle 128,128 128,40",
             "fill none stroke #FFD60A stroke-width 14 ellipse 128,128 86,30 0,360",
             "fill none stroke #FFD60A stroke-width 14 ellipse 128,128 30,86 0,360"],
    "star": [f"fill #FFD60A stroke #E0A800 stroke-width 6 polygon {star_points(128, 136, 108, 44)}"],
    "moon": ["fill #F5E663 stroke #D9C63A stroke-width 4 circle 120,128 120,34", f"fill {BACKGROUND} circle 164,104 164,40"],
    "apple": ["fill #6B3E26 rectangle 122,40 134,84", "fill #3DAA4A ellipse 156,58 26,12 0,360",
              "fill #E63946 stroke #A3202B stroke-width 5 circle 128,146 128,72", "fill white circle 100,118 100,108"],
    "flower": ["fill #3DAA4A rectangle 122,130 134,236", "fill #3DAA4A ellipse 100,196 24,10 0,360"]
              + [f"fill #FF6FB5 stroke #D94890 stroke-width 3 circle {128 + 42 * math.cos(i * math.pi / 3):.0f},{104 + 42 * math.sin(i * math.pi / 3):.0f} "
                 f"{128 + 42 * math.cos(i * math.pi / 3):.0f},{104 + 42 * math.sin(i * math.pi / 3) + 26:.0f}" for i in range(6)]
              + ["fill #FFD60A stroke #E0A800 stroke-width 3 circle 128,104 128,80"],
    "car": ["fill #2F80ED stroke #1D5BB0 stroke-width 4 polygon 76,122 100,76 170,76 196,122",
            "fill #CFEFFF polygon 90,118 108,84 130,84 130,118", "fill #CFEFFF polygon 140,118 140,84 164,84 182,118",
            "fill #2F80ED stroke #1D5BB0 stroke-width 4 roundrectangle 28,118 228,178 16,16",
            "fill #333333 circle 78,180 78,152", "fill #BBBBBB circle 78,180 78,168",
            "fill #333333 circle 178,180 178,152", "fill #BBBBBB circle 178,180 178,168"],
}


def save_png(args, path):
    run("convert", *args, "-strip", "-define", "png:exclude-chunks=date,time", "-colors", "64", f"PNG8:{path}")


def draw_object(name):
    path = MEDIA / f"obj_{name}.png"
    args = ["-size", f"{SIZE}x{SIZE}", f"xc:{BACKGROUND}"]
    for command in DRAWINGS[name]:
        parts = command.split(" ")
        opts, i = [], 0
        while i < len(parts) and parts[i] in ("fill", "stroke", "stroke-width"):
            opts += ["-" + parts[i].replace("stroke-width", "strokewidth"), parts[i + 1]]
            i += 2
        args += ["-fill", "none", "-stroke", "none", "-strokewidth", "1"] + opts + ["-draw", " ".join(parts[i:])]
    save_png(args, path)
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


def write_json(path, value):
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(json.dumps(value, ensure_ascii=False, indent=2) + "\n", encoding="utf-8")


if __name__ == "__main__":
    for folder in ("sets", "packs", "media"):
        shutil.rmtree(ROOT / folder, ignore_errors=True)
    MEDIA.mkdir(parents=True)
    OBJECTS = {name: draw_object(name) for name in DRAWINGS}
    for code in ("he", "en", "ru"):
        language = Language(code)
        for key, training_set in language.training_sets().items():
            write_json(ROOT / "sets" / key / f"{code}.json", training_set)
        write_json(ROOT / "packs" / PACK / f"{code}.json", language.pack())
    total = sum(f.stat().st_size for f in MEDIA.iterdir())
    print(f"{len(list(MEDIA.iterdir()))} media files, {total / 1024 / 1024:.1f} MB")
