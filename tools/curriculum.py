"""Training sets and pack sections of the reading curriculum (content/server/curriculum/{language}.json).

Used by generate-content.py, which passes in how media are made, so pictures and sounds look and sound the same as
the rest of the sample content. Per lesson: its new letters ("{lesson}_letters") and, when it has words, a word to
spell from its letters ("{lesson}_words"). Per review: every letter taught so far (a practice level) and a word taught
so far to read and find by its picture ("{review}_read"). Each stage of the curriculum is one section of the pack. Its words' media are named "{language}_lesson_...", apart from
the other sample words, whose texts may be written differently (Hebrew without points).
"""
import json
import random
import re
from pathlib import Path

CURRICULUM = Path(__file__).resolve().parent.parent / "content" / "server" / "curriculum"
HEBREW_MARKS = re.compile("[\u0591-\u05C7]")
WORDS_PER_LEVEL = 6
READ_ITEMS = 6


def load(language):
    return json.loads((CURRICULUM / f"{language}.json").read_text(encoding="utf-8"))


def plain(text):
    """The letters of a (pointed) word, one per glyph."""
    return HEBREW_MARKS.sub("", text)


class Curriculum:
    """media: an object with letter_png(file, glyph), text_png(file, text), emoji_png(code) and wav(file, language, say),
    each returning the file name it made (once per name)."""

    def __init__(self, language, media):
        self.code = language
        self.data = load(language)
        self.media = media

    def letter(self, glyph):
        entry = self.data["letters"][glyph]
        stem = f"{self.code}_letter_{entry['_id']}"
        return {"text": glyph, "imagePath": self.media.letter_png(f"{stem}.png", glyph),
                "audioPath": self.media.wav(f"{stem}.wav", self.code, entry["say"])}

    def word_sound(self, word):
        return self.media.wav(f"{self.code}_lesson_word_{word['_id']}.wav", self.code, word["say"])

    def word_as_picture(self, word):
        return {"text": word["text"], "imagePath": self.media.emoji_png(word["picture"]), "audioPath": self.word_sound(word)}

    def word_as_text(self, word):
        return {"text": word["text"], "imagePath": self.media.text_png(f"{self.code}_lesson_text_{word['_id']}.png", word["text"]),
                "audioPath": self.word_sound(word)}

    def word_object(self, word):
        return {"imagePath": self.media.emoji_png(word["picture"]), "audioPath": self.word_sound(word)}

    @staticmethod
    def item(display, match):
        return {"displaySet": display, "matchSet": match, "negativeSet": []}

    def letters_set(self, glyphs, repetitions):
        return {"sequenceTypeText": "LetterMatch", "matchType": "FirstItem", "scene": "external_content", "isTextSet": True,
                "repetitions": repetitions, "trainingSet": [self.item([self.letter(g)], [self.letter(g)]) for g in glyphs]}

    def words_set(self, words):
        return {"sequenceTypeText": "LetterMatch", "matchType": "FirstItem", "scene": "external_content_words", "isTextSet": True,
                "repetitions": 3, "trainingSet": [self.item([self.word_as_picture(w)], [self.letter(g) for g in plain(w["text"])])
                                                  for w in words]}

    def read_set(self, words):
        return {"sequenceTypeText": "ItemMatch", "matchType": "FirstItem", "scene": "external_content_items", "isTextSet": False,
                "repetitions": 3, "trainingSet": [self.item([self.word_as_text(w)], [self.word_object(w)]) for w in words]}

    def build(self, pack):
        """(training sets by content key, pack sections) for the whole curriculum."""
        sets, sections = {}, []
        taught, known_words = "", []
        # Fixed seed: the same curriculum always gives the same sets.
        rng = random.Random(f"{pack}-{self.code}")
        first = True
        kinds = self.data["levelKinds"]
        for stage in self.data["stages"]:
            levels = []

            def level(key, kind, lesson):
                # Every level is played in the shared practice scene with its own content: no map per lesson.
                nonlocal first
                # Short enough for a level's box: a lesson's letters, else what the level is.
                title = lesson["title"] if kind == "letters" else kinds[kind]
                levels.append({"_id": f"{pack}-{key}", "contentKey": key, "language": self.code, "chapter": pack,
                               "sectionKey": stage["_id"], "title": title, "forceEnabled": first, "isPracticeLevel": True})
                first = False

            for lesson in stage["lessons"]:
                key = lesson["_id"]
                if lesson.get("review"):
                    sets[key] = self.letters_set(taught, 1)
                    level(key, "review", lesson)
                    if len(known_words) >= 2:
                        sets[f"{key}_read"] = self.read_set(rng.sample(known_words, min(READ_ITEMS, len(known_words))))
                        level(f"{key}_read", "read", lesson)
                    continue
                taught += lesson["newLetters"]
                known_words += lesson["words"]
                sets[f"{key}_letters"] = self.letters_set(lesson["newLetters"], 4)
                level(f"{key}_letters", "letters", lesson)
                if lesson["words"]:
                    sets[f"{key}_words"] = self.words_set(lesson["words"][:WORDS_PER_LEVEL])
                    level(f"{key}_words", "words", lesson)
            sections.append({"_id": stage["_id"], "localizedTitle": stage["title"], "content": levels})
        return sets, sections
