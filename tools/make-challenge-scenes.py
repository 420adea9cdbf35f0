#!/usr/bin/env python3
"""Writes the letter challenge scenes (content/scenes/external_content*.json and the dynamic letter level) from
the sample training sets in content/server/sets, so every scene can be played on its own with an authored set.

Each challenge scene holds the challenge itself (camera, teleporters, manager, letter NPCs, ground) and, under
"Standalone", what a level supplies when the scene is opened by itself: the player, the level manager, the
challenge interface and the training set. Run from the repository root: python3 tools/make-challenge-scenes.py
"""
import json
import os

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(ROOT, "content")
SCENES = os.path.join(CONTENT, "scenes")
ART = "scenes/challenge_art/"

LANGUAGES = {"he": "Hebrew", "en": "English", "ru": "Russian"}
CAPTIONS = {
    "letters": {"he": "מצאו את האות!", "en": "Find the letter!", "ru": "Найди букву!"},
    "words": {"he": "מצאו את המילה!", "en": "Find the word!", "ru": "Найди слово!"},
    "missing": {"he": "איזו אות חסרה?", "en": "Which letter is missing?", "ru": "Какой буквы не хватает?"},
    "slots": {"he": "באיזו אות המילה מתחילה?", "en": "Which letter starts the word?", "ru": "С какой буквы начинается слово?"},
}
NAVY = "#1D3557"
GROUND_TOP = -3.0


def ref(path):
    return {"ref": path}


def sprite(name):
    return ART + name + ".png"


def unit(u):
    out = {}
    if u.get("text"):
        out["text"] = u["text"]
    if u.get("imagePath"):
        out["image"] = "server/media/" + u["imagePath"]
    if u.get("audioPath"):
        out["audio"] = "server/media/" + u["audioPath"]
    if u.get("omitFromSet"):
        out["omitFromSet"] = True
    return out


def items(keys, lang):
    result = []
    meta = None
    for key in keys:
        with open(os.path.join(CONTENT, "server", "sets", key, lang + ".json"), encoding="utf-8") as f:
            data = json.load(f)
        meta = meta or data
        for item in data["trainingSet"]:
            result.append({k: [unit(u) for u in item.get(k, [])] for k in ("displaySet", "matchSet", "negativeSet")})
    return meta, result


def training_set(keys, lang):
    meta, item_list = items(keys, lang)
    return {
        "name": "Training Set",
        "components": [{"type": "TrainingSet", "fields": {
            "sequenceType": meta["sequenceTypeText"], "matchType": meta["matchType"], "isTextSet": meta["isTextSet"],
            "repetitions": meta["repetitions"], "scene": meta["scene"], "trainingSet": item_list}}],
    }


def block(name, x, y, w, h, picture="ground", layer=3):
    return {
        "name": name, "layer": layer, "transform": {"position": [x, y], "scale": [w, h]},
        "components": [
            {"type": "SpriteRenderer", "fields": {"sprite": sprite(picture), "sortingLayer": "Background", "sortingOrder": 5}},
            {"type": "BoxCollider2D"},
        ],
    }


# Letters and words on the NPCs: a label of this size (in world units, before the NPC's scale of 0.8) is drawn
# at about 85 px at 1280x720, which makes the font's capital height (about 0.58 of the size) at least 48 px.
LETTER_SIZE = 1.7


def npc_template(instance, interactions, word=False, picture=True):
    """A walking letter NPC: the kit's AI character with the letter state, touch handling and revive.

    Without a picture the NPC always shows its unit's text (the dynamic level's bubbles: a letter drawn at the
    font's size reads at the same height for every letter, and there is no square picture over the round plate)."""
    plate = "word_plate" if word else "letter_plate"
    letter_fields = {"letterBase": ref("Letter Base"), "letterText": ref("Letter Base/Text"),
                     "letterSpriteRenderer": ref("Letter Base/Picture"), "flipOffsetX": 0}
    if not picture:
        del letter_fields["letterSpriteRenderer"]
    if word:
        letter_fields = {"letterBase": ref("Letter Base"), "letterText": ref("Letter Base/Text"), "textMesh": ref("Letter Base/Text"),
                         "letterSpriteRenderer": ref("Letter Base/Picture"), "flipOffsetX": 0, "autoRestoreState": True}
    return {
        "name": "Letter NPC", "layer": 7, "transform": {"scale": 0.8},
        "components": [
            {"type": "SpriteRenderer", "fields": {"sprite": sprite("npc_body"), "sortingLayer": "Characters"}},
            {"type": "BoxCollider2D", "fields": {"size": [1.4, 1.7], "isTrigger": True}},
            {"type": "CharacterController2D"},
            {"type": "Health", "fields": {"maximumHealth": 10, "initialHealth": 10}},
            {"type": "Character", "fields": {"characterType": "AI", "characterModel": ref(".")}},
            {"type": "CharacterHorizontalMovement", "fields": {"walkSpeed": 2.5}},
            {"type": "CharacterJump", "fields": {"jumpHeight": 1.2}},
            {"type": "AIWalkAndJump"},
            {"type": "LetterNpcSpacing", "fields": {"minGap": 0.5}},
            {"type": "DamageOnTouchManual", "fields": {"damageCaused": 10}},
            {"type": "ReviveNPC", "fields": {"autoRespawnDuration": 2.0, "respawnOnPlayerRespawn": False}},
            {"type": interactions, "fields": {"walkSpeed": 2.5, "runAwaySpeed": 6, "restInterval": 4, "restDelay": 1.5,
                                              "positiveEffect": {"template": "Star Burst"}, "positiveEffectOrigin": ref("Letter Base")}},
            {"type": instance, "fields": letter_fields},
        ],
        "children": [{
            "name": "Letter Base", "transform": {"position": [0, 2.3, -0.1]},
            "children": [
                {"name": "Plate", "transform": {"scale": [1.75, 1.75] if not word else [1.5, 1.5]},
                 "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite(plate), "sortingLayer": "Foreground"}},
                                {"type": "LetterPlate"}]},
            ] + ([
                {"name": "Picture", "transform": {"scale": [0.45, 0.45]},
                 "components": [{"type": "SpriteRenderer", "fields": {"sortingLayer": "Foreground", "sortingOrder": 1}}]},
            ] if picture else []) + [
                {"name": "Text", "transform": {"position": [0, -0.1, -0.1]},
                 "components": [{"type": "WorldLabel", "fields": {"fontSize": LETTER_SIZE, "color": NAVY,
                                                                  "font": "DejaVuSans-Bold", "sortingLayer": "Foreground", "sortingOrder": 2}}]},
            ],
        }],
    }


STAR_BURST = {
    "name": "Star Burst", "transform": {"scale": 0.6},
    "components": [{"type": "PositiveLetterEffect", "fields": {"letterSpriteRenderer": ref("Letter"), "movementSpeed": 2}}],
    "children": [
        {"name": "Star", "transform": {"scale": 1.2},
         "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite("star"), "sortingLayer": "Effects"}}]},
        {"name": "Letter", "transform": {"position": [0, 0, -0.1], "scale": 0.3},
         "components": [{"type": "SpriteRenderer", "fields": {"sortingLayer": "Effects", "sortingOrder": 1}}]},
    ],
}


def box(name, with_picture=False, size=(420, 230), font=None, slots_right=False, left=False, slots_from=0.46, cell=90, text_from=0.46, text_to=1,
        root="Standalone/Interface", text_beside_picture=0):
    font = font or (100 if with_picture else 120)
    x = 0 if left else 0.5
    return {
        "name": name, "id": name.replace(" ", "").lower(),
        "components": [
            {"type": "UiRect", "fields": {"anchorMin": [x, 1], "anchorMax": [x, 1], "pivot": [x, 0],
                                          "anchoredPosition": [20 if left else 0, 4], "sizeDelta": list(size)}},
            {"type": "UiImage", "fields": {"sprite": sprite("box")}},
            {"type": "UiGroup"},
            {"type": "SliderWindow", "fields": {"slideDirection": "Down", "slideDuration": 0.8, "slideEasing": "OutBack", "margin": 20}},
            {"type": "Blinker"},
            {"type": "SlideLetterBox", "fields": {"itemImage": ref(f"{root}/{name}/Picture"), "sequenceText": ref(f"{root}/{name}/Text"),
                                                  "blinker": ref(f"{root}/{name}"), "sequenceContainer": ref(f"{root}/{name}/Slots"),
                                                  **({"textFromWithPicture": text_beside_picture} if text_beside_picture else {})}},
        ],
        "children": [
            {"name": "Picture", "components": [
                {"type": "UiRect", "fields": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5],
                                              "anchoredPosition": [26, 0], "sizeDelta": [180, 180]}},
                {"type": "UiImage", "fields": {"preserveAspect": True}}]},
            {"name": "Text", "components": [
                {"type": "UiRect", "fields": {"anchorMin": [text_from if with_picture else 0, 0], "anchorMax": [text_to, 1], "sizeDelta": [-70, -20]}},
                {"type": "RtlRichUiLabel", "fields": {"fontSize": font, "color": NAVY, "alignment": "Center"}}]},
            {"name": "Slots", "components": [
                {"type": "UiRect", "fields": {"anchorMin": [slots_from if slots_right else 0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -40]}},
                {"type": "GridLayout", "fields": {"cellSize": [cell, cell], "spacing": [8, 0], "childAlignment": "MiddleCenter"}}]},
        ],
    }


def dots(name, rtl):
    return {
        "name": name,
        "components": [
            {"type": "UiRect", "fields": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 1],
                                          "anchoredPosition": [0, -8], "sizeDelta": [420, 52]}},
            {"type": "GridLayout", "fields": {"cellSize": [46, 46], "spacing": [10, 0], "childAlignment": "MiddleCenter", "rightToLeft": rtl}},
            {"type": "ChallengeIndicator", "fields": {"dotIndicator": {"template": "Dot"}, "activeSprite": sprite("dot_full")}},
        ],
    }


def speaker(manager=None):
    """The speaker button beside a challenge box: it slides in with the box and replays the prompt (of the scene's
    letter challenge, or of the named sequence manager)."""
    fields = {"sequenceManager": ref(manager)} if manager else {}
    return {"name": "Speaker", "components": [
        {"type": "UiRect", "fields": {"anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "pivot": [0, 0.5],
                                      "anchoredPosition": [14, 0], "sizeDelta": [96, 96]}},
        {"type": "UiImage", "fields": {"sprite": sprite("button_speaker")}},
        {"type": "UiButton"},
        {"type": "PromptSpeaker", "fields": fields}]}


def interface(lang, caption, with_picture=False, layouts=None, root="Standalone/Interface", letter_speaker=True):
    """The level's interface hub; layouts gives box() settings per box name (the letter challenges use the defaults)."""
    rtl = lang == "he"
    layouts = layouts or {"Letter Box": {"with_picture": with_picture}}
    made = {name: box(name, root=root, **layouts.get(name, {})) for name in ("Letter Box", "Item Box", "Sequence Box", "Sentence Box")}
    caption_rect = layouts.get("Caption", {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1],
                                           "anchoredPosition": [0, -330], "sizeDelta": [900, 70]})
    letter_box, sequence_box = made["Letter Box"], made["Sequence Box"]
    letter_box["children"].append(dots("Short Dots", rtl))
    if letter_speaker:
        letter_box["children"].append(speaker())
    sequence_box["children"].append(dots("Long Dots", rtl))
    return {
        "name": "Interface",
        "components": [
            {"type": "Canvas"},
            {"type": "UIHelper", "fields": {
                "letterBox": ref(root + "/Letter Box"), "itemBox": ref(root + "/Item Box"),
                "sequenceBox": ref(root + "/Sequence Box"), "sentenceBox": ref(root + "/Sentence Box"),
                "shortChallengeIndicator": ref(root + "/Letter Box/Short Dots"),
                "longChallengeIndicator": ref(root + "/Sequence Box/Long Dots"),
                "challengeText": ref(root + "/Caption"), "playmodeBars": [ref(root + "/Play Bar")]}},
        ],
        "children": [
            letter_box, made["Item Box"], sequence_box, made["Sentence Box"],
            {"name": "Caption", "active": False, "components": [
                {"type": "UiRect", "fields": caption_rect},
                {"type": "RtlRichUiLabel", "fields": {"text": caption, "fontSize": layouts.get("Caption Font", 54), "color": NAVY, "alignment": "Center"}},
                {"type": "LocalizedLabel", "fields": {"term": caption_term(caption)}}]},
            {"name": "Play Bar", "components": [
                {"type": "UiRect", "fields": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                              "anchoredPosition": [20, -16], "sizeDelta": [400, 50]}}]},
        ],
    }


def player(x, y):
    return {
        "name": "Player", "tag": "Player", "layer": 1, "transform": {"position": [x, y], "scale": 1.3},
        "components": [
            {"type": "SpriteRenderer", "fields": {"sprite": sprite("player"), "sortingLayer": "Player"}},
            {"type": "BoxCollider2D", "fields": {"size": [0.8, 1.05]}},
            {"type": "CharacterController2D"},
            {"type": "Health", "fields": {"maximumHealth": 100, "initialHealth": 100}},
            {"type": "Character", "fields": {"characterType": "Player", "playerID": "Player1", "characterModel": ref("Standalone/Player")}},
            {"type": "InputManager", "fields": {"playerID": "Player1"}},
            {"type": "CharacterHorizontalMovement", "fields": {"walkSpeed": 6}},
            {"type": "CharacterJump", "fields": {"jumpHeight": 2.6}},
        ],
    }


def portal(name, x, y, picture=True, leaving=False):
    # The way out of a challenge tells the interface the player is leaving (camera and mode back to the level's).
    teleporter = ({"type": "ExtendedTeleporter", "fields": {"fireEvent": True, "eventsToFire": ["OnTeleportEnded"]}} if leaving
                  else {"type": "Teleporter"})
    comps = [{"type": "BoxCollider2D", "fields": {"isTrigger": True, "size": [1, 1.6]}}, teleporter]
    if picture:
        comps.insert(0, {"type": "SpriteRenderer", "fields": {"sprite": sprite("portal"), "sortingLayer": "Background", "sortingOrder": 6}})
    return {"name": name, "layer": 8, "transform": {"position": [x, y], "scale": 0.9}, "components": comps}


def fader():
    return {"name": "Fader", "transform": {"position": [0, 1, -1], "scale": [400, 200]},
            "components": [
                {"type": "SpriteRenderer", "fields": {"sprite": sprite("white"), "color": "#000000", "sortingLayer": "Effects", "sortingOrder": 100}},
                {"type": "ScreenFader", "fields": {"fadeOutOnStart": True, "startFadeDuration": 0.4}}]}


def standalone(lang, set_keys, caption, player_x, camera_x=0.0, follow=False, with_picture=False, layouts=None, letter_speaker=True):
    camera = {"name": "Game Camera", "transform": {"position": [camera_x, 1.6, -10]},
              "components": [{"type": "Camera", "fields": {"orthographicSize": 5.7, "backgroundColor": "#9FD8F5", "depth": -1}}]}
    if follow:
        camera["components"].append({"type": "CameraController", "fields": {"offset": [0, 2.5, 0], "followSpeed": 6}})
        camera["children"] = [dict(fader(), transform={"position": [0, 0, 9], "scale": [400, 200]})]
    objects = [
        camera,
        {"name": "Managers", "components": [
            {"type": "LevelManager", "fields": {"respawnDelay": 1}},
            {"type": "LocalizationManager", "fields": {"contentLanguage": LANGUAGES[lang], "uiLanguage": LANGUAGES[lang]}},
            {"type": "StandaloneLanguage", "fields": {"language": LANGUAGES[lang]}}]},
        player(player_x, GROUND_TOP + 0.6),
        portal("Return Point", player_x, GROUND_TOP + 0.8, picture=False),
        training_set(set_keys, lang),
        interface(lang, caption, with_picture, layouts, letter_speaker=letter_speaker),
    ]
    if not follow:
        objects.insert(1, fader())
    return {
        "name": "Standalone",
        "components": [{"type": "StandaloneContent", "fields": {"levelSide": ref("Standalone/Return Point"), "moveIntoChallenge": not follow}}],
        "children": objects,
    }


def scene_logic(manager_type):
    return {"type": "SceneLogic", "fields": {"bindings": [
        {"on": "start", "actions": [{"call": "LetterEventsTrigger.SetEnabled"}]},
        {"on": "event:OnLetterCounter", "actions": [{"call": manager_type + ".FinishChallenge"}]},
    ]}}


def challenge_scene(kind, lang):
    # Three word NPCs: words drawn large enough to read need wide plates, and four would crowd the floor.
    keys, manager, instance, interactions, npc_count, word = {
        "letters": (["letters_1"], "LetterManager", "LetterInstance", "LetterInteractions", 4, False),
        "words": (["words_1"], "WordLetterManager", "WordInstance", "LetterInteractions", 3, True),
        "missing": (["missing_letter_1"], "MissingItemMatchingManager", "LetterInstance", "LetterInteractions", 3, False),
        "slots": (["words_1"], "TrainingSetMatchingManager", "LetterInstance", "LetterInteractions", 4, False),
    }[kind]
    npc_x = [-4.0, 0.5, 5.0, 7.0][:npc_count] if npc_count < 4 else [-4.5, -0.5, 3.0, 6.5]
    # Slightly different paces keep the NPCs from bunching up into one crowd.
    paces = [2.2, 2.9, 2.5, 3.2]
    npcs = [{"name": f"Letter NPC {i + 1}", "template": "Letter NPC", "transform": {"position": [x, GROUND_TOP + 0.75]},
             "set": {"LetterInteractions": {"walkSpeed": paces[i]}, "CharacterHorizontalMovement": {"walkSpeed": paces[i]}}}
            for i, x in enumerate(npc_x)]
    return {
        "templates": {"Letter NPC": npc_template(instance, interactions, word), "Star Burst": STAR_BURST,
                      "Dot": {"name": "Dot", "components": [{"type": "UiRect", "fields": {"sizeDelta": [46, 46]}},
                                                             {"type": "UiImage", "fields": {"sprite": sprite("dot_empty")}}]}},
        "objects": [
            standalone(lang, keys, CAPTIONS[kind][lang], -7.0, with_picture=kind == "missing"),
            {"name": "Content Camera", "transform": {"position": [0, 1.6, -10]},
             "components": [{"type": "Camera", "fields": {"orthographicSize": 5.7, "backgroundColor": "#BDE0FE"}},
                            {"type": "ExternalContentCameraManager", "fields": {"contentCamera": ref("Content Camera")}}]},
            {"name": "Content Scene Helper", "components": [
                {"type": "ContentSceneHelper", "fields": {"enterPos": ref("Entry"), "exitPos": ref("Exit")}}]},
            # Arriving from a level, the player lands clear of the way out, so a bump from a letter does not push it out.
            portal("Entry", -5.8, GROUND_TOP + 0.8, picture=False),
            portal("Exit", -8.2, GROUND_TOP + 0.8, leaving=True),
            {"name": "Letter Manager", "components": [
                # The challenge starts when the player goes in (not when it is ready beside a level, before the player comes).
                {"type": manager, "fields": {"mode": "CorrectAnswer", "endWithSet": True, "presetEvent": "OnTeleportStarted",
                                             "letterNPCList": [ref(n["name"]) for n in npcs]}},
                {"type": "LetterEventsTrigger"},
                scene_logic(manager)]},
            block("Ground", 0, GROUND_TOP - 0.5, 20, 1),
            block("Left Wall", -9.5, 2, 1, 12, "wall"),
            block("Right Wall", 9.5, 2, 1, 12, "wall"),
        ] + npcs,
    }


def dynamic_level(lang):
    """A long level with dynamic letter NPCs spread along it; the target is picked from the NPCs ahead."""
    length = 120
    npcs = []
    for i, x in enumerate(range(8, length - 6, 7)):
        npcs.append({"name": f"Letter NPC {i + 1}", "template": "Letter NPC", "transform": {"position": [x, GROUND_TOP + 0.75]}})
    # The ground reaches well below the bottom of the view and a view's width past each wall, and the walls stand
    # on it, so no sky shows under the floor and no wall hangs below it, wherever the camera is.
    depth = 14
    ground = [block(f"Ground {i + 1}", x + 10, GROUND_TOP - depth / 2, 20, depth) for i, x in enumerate(range(-22, length + 20, 20))]
    walls = [block("Left Wall", -2.5, GROUND_TOP + 7, 1, 14, "wall"), block("Right Wall", length + 0.5, GROUND_TOP + 7, 1, 14, "wall")]
    steps = [block(f"Step {i + 1}", x, GROUND_TOP + 0.5, 2, 1) for i, x in enumerate(range(20, length - 10, 23))]
    standalone_root = standalone(lang, ["letters_1", "practice_letters_1"], CAPTIONS["letters"][lang], 1.0, follow=True)
    return {
        "templates": {"Letter NPC": npc_template("DynamicLetterInstance", "DynamicLetterInteractions", picture=False), "Star Burst": STAR_BURST,
                      "Dot": {"name": "Dot", "components": [{"type": "UiRect", "fields": {"sizeDelta": [46, 46]}},
                                                             {"type": "UiImage", "fields": {"sprite": sprite("dot_empty")}}]}},
        "objects": [
            standalone_root,
            {"name": "Dynamic Letter Manager", "components": [
                {"type": "DynamicLetterManager", "fields": {"mode": "Timer", "letterChangeInterval": 10, "anchorDistance": 8,
                                                            "autoAdvanceOnCorrect": True, "forcePositive": True, "targetNearestWhenNoneAhead": True, "showInstruction": True, "endWithSet": True}}]},
        ] + ground + walls + steps + npcs,
    }

SEQUENCE_CAPTIONS = {
    "blockies": {"he": "בנו את המילה!", "en": "Build the word!", "ru": "Собери слово!"},
    "last": {"he": "איזו אות בסוף?", "en": "Which letter is last?", "ru": "Какая буква последняя?"},
    "middle": {"he": "איזו אות באמצע?", "en": "Which letter is in the middle?", "ru": "Какая буква в середине?"},
    "any": {"he": "איזו אות חסרה?", "en": "Which letter is missing?", "ru": "Какой буквы не хватает?"},
    "items": {"he": "מצאו את התמונה!", "en": "Find the picture!", "ru": "Найди картинку!"},
    "crane": {"he": "הרימו את התמונה של האות!", "en": "Lift the picture for the letter!", "ru": "Подними картинку на эту букву!"},
    "sentence": {"he": "השלימו את המשפט!", "en": "Finish the sentence!", "ru": "Закончи предложение!"},
}


def caption_term(text):
    """The translation table's term for a caption, so it follows the running language (a level may load another language's scene)."""
    for kind, texts in list(CAPTIONS.items()) + list(SEQUENCE_CAPTIONS.items()):
        if text in texts.values():
            return "Challenge/" + ("missing" if kind == "any" else kind)
    raise KeyError(text)


# Each sequence scene: (training set, manager, sequence type, box, caption, picker).
SEQUENCE_SCENES = {
    "external_content_blockies": ("sequence_1", "SequenceManager", "SequenceMatch", "Sequence Box", "blockies", "blocks"),
    "external_content_blockies_last": ("sequence_last_1", "SequenceManager", "SequenceMatch", "Sequence Box", "last", "blocks"),
    "external_content_blockies_middle": ("sequence_middle_1", "SequenceManager", "SequenceMatch", "Sequence Box", "middle", "blocks"),
    "external_content_blockies_any": ("sequence_any_1", "SequenceManager", "SequenceMatch", "Sequence Box", "any", "blocks"),
    "external_content_items": ("items_1", "SequenceManager", "ItemMatch", "Item Box", "items", "blocks"),
    "external_content_sentence": ("sentence_1", "SentenceSetManager", "SentenceMatch", "Sentence Box", "sentence", "plates"),
    "external_content_crane": ("crane_1", "SequenceManager", "ItemMatch", "Item Box", "crane", "crane"),
}
# The crane works across the whole width below the interface: its box sits top left, its buttons top right.
CRANE_LAYOUTS = {
    "Letter Box": {"with_picture": True},
    "Item Box": {"with_picture": True, "slots_right": True, "left": True},
    # Under the speaker and the crane's buttons, right of the dots, above the rail: room for the longest caption.
    "Caption": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [360, -238], "sizeDelta": [830, 62]},
    "Caption Font": 44,
}
SEQUENCE_LAYOUTS = {
    "Letter Box": {"with_picture": True},
    "Item Box": {"with_picture": True, "slots_right": True},
    "Sequence Box": {"with_picture": True, "slots_right": True, "size": (600, 230), "font": 90, "text_from": 0.36, "slots_from": 0.36},
    "Sentence Box": {"with_picture": True, "slots_right": True, "size": (900, 230), "font": 72, "text_from": 0.24, "slots_from": 0.24},
}
BLOCK_TOP = GROUND_TOP + 2.9
SLOT = {"name": "Slot", "components": [{"type": "UiRect", "fields": {"sizeDelta": [90, 90]}},
                                       {"type": "UiImage", "fields": {"preserveAspect": True}},
                                       {"type": "UISequenceItem", "fields": {"emptyPlaceholder": sprite("slot_empty")}}]}
DOT = {"name": "Dot", "components": [{"type": "UiRect", "fields": {"sizeDelta": [46, 46]}},
                                     {"type": "UiImage", "fields": {"sprite": sprite("dot_empty")}}]}


def pickable(name, x, y, plate="block", plate_scale=(0.75, 0.75), font=1.15, collider=(1.35, 1.35), touch=True):
    """A pickable item: its plate, the unit's picture or text, and where it waits out of view."""
    comps = [
        {"type": "SpriteRenderer", "fields": {"sprite": sprite(plate), "sortingLayer": "Foreground"}},
        {"type": "BoxCollider2D", "fields": {"isTrigger": True, "size": list(collider)}},
        {"type": "SequenceItem", "fields": {"image": ref(name + "/Picture"), "textMesh": ref(name + "/Text"),
                                            "hidePosition": ref(name + " Hidden"), "movementSpeed": 0.8}},
    ]
    if touch:
        comps.append({"type": "SequenceItemTouch", "fields": {"sequenceManager": ref("Sequence Manager"), "rewardAndDamage": ref("Sequence Manager")}})
    item = {"name": name, "layer": 9, "transform": {"position": [x, y, -0.2], "scale": list(plate_scale)},
            "components": comps,
            "children": [
                {"name": "Picture", "transform": {"position": [0, 0, -0.1], "scale": [0.5 / plate_scale[0], 0.5 / plate_scale[1]]},
                 "components": [{"type": "SpriteRenderer", "fields": {"sortingLayer": "Foreground", "sortingOrder": 1}}]},
                {"name": "Text", "transform": {"position": [0, -0.05, -0.1], "scale": [1 / plate_scale[0], 1 / plate_scale[1]]},
                 "components": [{"type": "WorldLabel", "fields": {"fontSize": font, "color": NAVY, "font": "DejaVuSans-Bold",
                                                                  "sortingLayer": "Foreground", "sortingOrder": 2}}]},
            ]}
    hidden = {"name": name + " Hidden", "transform": {"position": [x, 9.5]}}
    return item, hidden


def sequence_logic(manager, type_name, box_name, next_after, finish_delay):
    """The scene's wiring: show the box, start a sequence once the challenge is prepared and after each one, finish after the set."""
    next_sequence = [{"message": "NextSequence", "delay": 1.5}]
    bindings = [
        {"on": "start", "actions": [{"target": "Interface", "call": "UIHelper.SetSequenceType", "args": [type_name]},
                                    {"target": box_name, "call": "SlideLetterBox.SlideIn"},
                                    {"message": "NextSequence", "delay": 1.2}]},
        {"on": "message:NextSequence", "actions": [{"call": manager + ".StartSequence"}]},
        {"on": "event:onSetCompleted", "actions": [{"message": "FinishSequenceChallenge", "delay": finish_delay}]},
        {"on": "message:FinishSequenceChallenge", "actions": [{"target": box_name, "call": "SlideLetterBox.SlideOut"},
                                                              {"call": manager + ".FinishChallenge"}]},
    ]
    if next_after == "sequence":
        bindings.append({"on": "event:onSequenceCompleted", "actions": next_sequence})
    else:
        # The crane carries the found item away first; the next sequence starts once the arm lets go of it.
        bindings.append({"on": "animation:ArmRlease", "source": "Crane/Crate/Claw", "actions": [{"message": "NextSequence", "delay": 0.8}]})
        bindings[0]["actions"].append({"target": "Crane", "call": "CraneController.SetEnabled"})
    return {"type": "SceneLogic", "fields": {"bindings": bindings}}


def crane(items):
    """The crane on its rail: the crate rides it, the claw hangs below on its cable; the basket is the drop zone."""
    rail_y = 1.5
    return [
        {"name": "Crane", "components": [{"type": "CraneController", "fields": {
            "leftLimit": ref("Crane/Left Limit"), "rightLimit": ref("Crane/Right Limit"), "armBase": ref("Crane/Crate"),
            "arm": ref("Crane/Crate/Claw"), "movementSpeed": 0.5, "movementStep": 3, "dropSpeed": 2,
            "crateAnimator": ref("Crane/Crate"), "armAnimator": ref("Crane/Crate/Claw"), "startPosition": ref("Crane/Home"),
            "dropZone": ref("Crane/Drop Zone"), "hitSensor": ref("Crane/Crate/Claw/Hit Sensor"), "throwOrigin": ref("Crane/Crate/Claw/Throw Origin"),
            "sequenceManager": ref("Sequence Manager"), "rayCastTrigger": ref("Crane/Crate"), "animationEventHelper": ref("Crane/Crate/Claw"),
            "rewardAndDamage": ref("Sequence Manager"), "aimMarker": ref("Crane/Aim Ring")}}],
         "children": [
             {"name": "Rail", "transform": {"position": [0, rail_y + 0.75], "scale": [19, 1]},
              "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite("crane_rail"), "sortingLayer": "Background", "sortingOrder": 7}}]},
             {"name": "Left Post", "transform": {"position": [-9.3, -0.3], "scale": [1, 5.4]},
              "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite("crane_post"), "sortingLayer": "Background", "sortingOrder": 6}}]},
             {"name": "Left Limit", "transform": {"position": [-8, rail_y]}},
             {"name": "Right Limit", "transform": {"position": [6.5, rail_y]}},
             {"name": "Home", "transform": {"position": [-7, rail_y]}},
             {"name": "Drop Zone", "transform": {"position": [8, rail_y]}},
             {"name": "Crate", "transform": {"position": [-7, rail_y]},
              "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite("crane_crate"), "sortingLayer": "Foreground", "sortingOrder": 3}},
                             {"type": "Animator", "fields": {"controllerPath": "animations/crane_crate.json"}},
                             {"type": "RayCastTrigger", "fields": {"rayDistance": 12, "rayLayer": ["Items"]}}],
              "children": [
                  {"name": "Cable", "transform": {"position": [0, -0.8], "scale": [1, 0.6]},
                   "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite("crane_cable"), "sortingLayer": "Foreground", "sortingOrder": 2}}]},
                  {"name": "Claw", "transform": {"position": [0, -1.4]},
                   "components": [{"type": "SpriteRenderer", "fields": {"sprite": {"path": sprite("crane_claw"), "pixelsPerUnit": 100},
                                                                        "sortingLayer": "Foreground", "sortingOrder": 4}},
                                  {"type": "Animator", "fields": {"controllerPath": "animations/crane_arm.json"}},
                                  {"type": "AnimationEventsHelper"},
                                  {"type": "CraneArmRig", "fields": {"reach": 1.25, "cable": ref("Crane/Crate/Cable")}}],
                   "children": [{"name": "Hit Sensor", "transform": {"position": [0, -0.9]}},
                                {"name": "Throw Origin", "transform": {"position": [0, -0.9]}}]},
              ]},
             {"name": "Aim Ring", "transform": {"position": [-4, GROUND_TOP + 0.7, -0.4], "scale": 0.78},
              "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite("aim_ring"), "sortingLayer": "Effects"}}]},
             {"name": "Basket", "transform": {"position": [8, GROUND_TOP + 0.75, -0.1]},
              "components": [{"type": "SpriteRenderer", "fields": {"sprite": sprite("basket"), "sortingLayer": "Foreground", "sortingOrder": 5}}]},
         ]},
        # The operator's cabin: the player stands here while the crane works.
        block("Cabin Wall", -7.0, GROUND_TOP + 2.3, 1.0, 4.6, "wall"),
        crane_controls(),
    ]


def crane_controls():
    """On-screen buttons for the mouse (and touch): a step left, lower the arm, a step right."""
    def button(name, picture, x, call):
        return {"name": name, "components": [
            {"type": "UiRect", "fields": {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1],
                                          "anchoredPosition": [x, -130], "sizeDelta": [100, 100]}},
            {"type": "UiImage", "fields": {"sprite": sprite(picture)}},
            {"type": "UiButton"}]}
    # Kept left of the right wall, which covers the last 72 px of the view.
    buttons = [("Left Button", "button_left", -330, "PressLeft"), ("Drop Button", "button_down", -210, "PressDrop"),
               ("Right Button", "button_right", -90, "PressRight")]
    return {"name": "Crane Controls", "components": [
        {"type": "Canvas"},
        {"type": "FadesWithView", "fields": {"onlyInChallenge": True}},
        {"type": "SceneLogic", "fields": {"bindings": [
            {"on": "click", "source": "Crane Controls/" + name, "actions": [{"target": "Crane", "call": "CraneController." + call}]}
            for name, _, _, call in buttons]}}],
        "children": [button(name, picture, x, call) for name, picture, x, call in buttons]}


def sequence_scene(name, lang):
    key, manager, type_name, box_name, caption, picker = SEQUENCE_SCENES[name]
    objects, items = [], []
    if picker == "crane":
        xs, y, plate_args = [-4, -1, 2, 5], GROUND_TOP + 0.7, {"touch": False}
    elif picker == "plates":
        # A sentence has the missing word and two others to choose from: one plate each.
        # Wide enough for a six-letter word at the readable size, clear of the walls and of each other.
        xs, y, plate_args = [-6, 0, 6], BLOCK_TOP, {"plate": "word_plate", "plate_scale": (1.75, 1.2), "font": 1.15, "collider": (3.0, 1.2)}
    else:
        xs, y, plate_args = [-4.5, -1.5, 1.5, 4.5], BLOCK_TOP, {}
    for i, x in enumerate(xs):
        item, hidden = pickable(f"Item {i + 1}", x, y, **plate_args)
        objects += [item, hidden]
        items.append(item["name"])
    fields = {"sequenceType": type_name, "sequenceUIItemTemplate": {"template": "Slot"}, "matchSet": [ref(n) for n in items]}
    layouts = CRANE_LAYOUTS if picker == "crane" else SEQUENCE_LAYOUTS
    if caption == "items":
        # The word to read is drawn as text, left of the slot where its picture appears.
        fields["displayAsText"] = True
        layouts = dict(layouts, **{"Item Box": {"slots_right": True, "size": (620, 230), "font": 90, "text_to": 0.66, "slots_from": 0.66}})
    components = [{"type": manager, "fields": fields},
                  {"type": "RewardAndDamage", "fields": {"damagePoints": 5 if picker == "crane" else 0}},
                  {"type": "SequenceHint"}]
    helper = {"enterPos": ref("Entry"), "exitPos": ref("Exit"), "sequenceManager": ref("Sequence Manager"), "useLetterManager": False}
    if manager == "SentenceSetManager":
        fields["lineSpacer"] = " "
        fields["displaySetUIHelper"] = ref("Sequence Manager")
        helper["displaySetUIHelper"] = ref("Sequence Manager")
        components.append({"type": "DisplaySetUIHelper", "fields": {"sequenceUIItemTemplate": {"template": "Slot"}}})
    components.append(sequence_logic(manager, type_name, box_name, "release" if picker == "crane" else "sequence",
                                     4.0 if picker == "crane" else 2.0))
    player_x = -8.4 if picker == "crane" else -7.0
    head = [
        standalone(lang, [key], SEQUENCE_CAPTIONS[caption][lang], player_x, layouts=layouts, letter_speaker=False),
        {"name": "Content Camera", "transform": {"position": [0, 1.6, -10]},
         "components": [{"type": "Camera", "fields": {"orthographicSize": 5.7, "backgroundColor": "#BDE0FE"}},
                        {"type": "ExternalContentCameraManager", "fields": {"contentCamera": ref("Content Camera")}}]},
        {"name": "Content Scene Helper", "components": [{"type": "ContentSceneHelper", "fields": helper}]},
        portal("Entry", player_x, GROUND_TOP + 0.8, picture=False),
        # In the crane scene the way out is the finished challenge; its exit stays out of the cabin's reach.
        portal("Exit", -8.2, GROUND_TOP + 0.8) if picker != "crane" else portal("Exit", -8.4, 9.5, picture=False),
        {"name": "Sequence Manager", "components": components},
        block("Ground", 0, GROUND_TOP - 0.5, 20, 1),
        block("Left Wall", -9.5, 2, 1, 12, "wall"),
        block("Right Wall", 9.5, 2, 1, 12, "wall"),
    ]
    interface_children = next(c for c in head[0]["children"] if c["name"] == "Interface")["children"]
    next(c for c in interface_children if c["name"] == box_name)["children"].append(speaker("Sequence Manager"))
    if picker == "crane":
        head += crane(items)
    return {"templates": {"Slot": SLOT, "Dot": DOT}, "objects": head + objects}


def slots_scene(lang):
    """The letter challenge whose prompt is the word's picture and a row of its letters with one slot left empty."""
    scene = challenge_scene("slots", lang)
    scene["templates"]["Slot"] = SLOT
    objects = {o["name"]: o for o in scene["objects"]}
    objects["Standalone"] = standalone(lang, ["words_1"], CAPTIONS["slots"][lang], -7.0,
                                       layouts={"Letter Box": {"with_picture": True, "slots_right": True, "size": (640, 230),
                                                               "slots_from": 0.35, "cell": 84}})
    scene["objects"][0] = objects["Standalone"]
    manager = objects["Letter Manager"]["components"]
    manager[0]["fields"]["displaySetUIHelper"] = ref("Letter Manager")
    manager.append({"type": "DisplaySetUIHelper", "fields": {"sequenceUIItemTemplate": {"template": "Slot"}}})
    objects["Content Scene Helper"]["components"][0]["fields"]["displaySetUIHelper"] = ref("Letter Manager")
    return scene


def rect(anchor_min, anchor_max, pos=(0, 0), size=(0, 0), pivot=(0.5, 0.5)):
    return {"type": "UiRect", "fields": {"anchorMin": list(anchor_min), "anchorMax": list(anchor_max), "pivot": list(pivot),
                                         "anchoredPosition": list(pos), "sizeDelta": list(size)}}


def centred(pos, size):
    return rect((0.5, 0.5), (0.5, 0.5), pos, size)


def image(picture=None, color=None, preserve=True):
    fields = {"preserveAspect": preserve}
    if picture:
        fields["spritePath"] = picture
    if color:
        fields["color"] = color
    return {"type": "UiImage", "fields": fields}


def loading_popup(root):
    """The loading pop-up: the player's picture and a bar that fills as the media arrive (the numbers are for the parent)."""
    at = root + "/Loading/Pop-up"
    return {
        "name": "Loading",
        "components": [{"type": "MediaLoaderUIHelper", "fields": {
            "uiManager": ref(at), "loadingProcessText": ref(at + "/Panel/Percent"),
            "progressFill": ref(at + "/Panel/Bar/Fill"), "detailText": ref(at + "/Panel/Details")}}],
        "children": [{
            "name": "Pop-up", "active": False,
            "components": [rect((0, 0), (1, 1)), image(ART + "white.png", "#0B1626CC", preserve=False), {"type": "PopUpUIManager"}],
            "children": [{
                "name": "Panel", "components": [centred((0, 0), (720, 460)), image(sprite("box"), preserve=False)],
                "children": [
                    {"name": "Picture", "components": [centred((0, 95), (210, 210)), image(sprite("player"))]},
                    {"name": "Bar", "components": [centred((0, -60), (580, 64)), image(ART + "white.png", "#C9D6E3", preserve=False)],
                     "children": [{"name": "Fill", "components": [rect((0, 0), (0, 1), (0, 0), (0, 0)), image(ART + "white.png", "#3FA34D", preserve=False)]}]},
                    {"name": "Percent", "components": [centred((0, -130), (400, 56)),
                                                       {"type": "UiLabel", "fields": {"text": "0 %", "fontSize": 40, "color": NAVY, "alignment": "Center"}}]},
                    {"name": "Details", "components": [centred((0, -180), (500, 40)),
                                                       {"type": "UiLabel", "fields": {"text": "", "fontSize": CAPTION, "color": NAVY, "alignment": "Center"}}]},
                ],
            }],
        }],
    }


def success_popup(root):
    """The level's success: big stars, the creature won, and a big arrow on to the next level; nothing to read."""
    at = root + "/Success"
    stars = [{"name": f"Star {i + 1}", "components": [centred((-190 + 190 * i, 130 + (25 if i == 1 else 0)), (170, 170)), image(sprite("star"))]}
             for i in range(3)]
    return {
        "name": "Success", "active": False,
        "components": [rect((0, 0), (1, 1)), image(ART + "white.png", "#0B162699", preserve=False),
                       {"type": "PopUpUIManager", "fields": {"shownEvent": "SuccessPopUp", "cancelButton": ref(at + "/Panel/Menu")}},
                       {"type": "StarsUI", "fields": {"stars": [ref(f"{at}/Panel/{s['name']}") for s in stars], "fullStar": sprite("star")}}],
        "children": [{
            "name": "Panel", "components": [centred((0, 0), (760, 560)), image(sprite("box"), preserve=False)],
            "children": stars + [
                {"name": "Creature", "id": "wonCreature", "components": [centred((-40, -120), (220, 220)), image(), {"type": "WonCreature"}]},
                {"name": "Next", "components": [centred((215, -120), (200, 200)), image(sprite("button_right")), {"type": "UiButton"}, {"type": "NextLevelButton"}]},
                menu_button("Menu", (-255, -135), (160, 160), "home", "Pause/Quit", "quit", [{"type": "SceneLink", "fields": {"scene": "level_select"}}]),
            ],
        }],
    }


# Interface text: 720 units drawn at 576 px in the smallest window, so 36 units stay above 28 px there.
CAPTION = 36


def menu_button(name, pos, size, icon, term, cue, extra=()):
    """A picture button with the parent's caption under it and its cue said when it takes the focus."""
    w, h = size
    return {"name": name, "components": [centred(pos, size), image(ART + "white.png", "#FFFFFFE6", preserve=False),
                                         {"type": "UiButton", "fields": {"highlightedColor": "#FFEE99"}}, {"type": "SpokenCue", "fields": {"cue": cue}}, *extra],
            "children": [{"name": "Picture", "components": [centred((0, 20), (h * 0.55, h * 0.55)), {"type": "UiImage", "fields": {"spritePath": "menus/icons/" + icon + ".png", "preserveAspect": True, "raycastTarget": False}}]},
                         {"name": "Caption", "components": [centred((0, -h / 2 + 25), (w - 6, 46)), {"type": "UiLabel", "fields": {"fontSize": CAPTION, "color": NAVY, "alignment": "Center"}},
                                                            {"type": "LocalizedLabel", "fields": {"term": term}}]}]}


def failure_popup(root):
    """The level lost: try again, or back to the levels; the game waits behind it."""
    at = root + "/Failure"
    return {
        "name": "Failure", "active": False,
        "components": [rect((0, 0), (1, 1)), image(ART + "white.png", "#0B162699", preserve=False),
                       {"type": "PopUpUIManager", "fields": {"shownEvent": "FailurePopUp", "cancelButton": ref(at + "/Panel/Menu")}}],
        "children": [{"name": "Panel", "components": [centred((0, 0), (620, 400)), image(sprite("box"), preserve=False)],
                      "children": [menu_button("Again", (120, 0), (220, 220), "retry", "Level/TryAgain", "retry", [{"type": "RestartButton"}]),
                                   menu_button("Menu", (-150, 0), (160, 160), "home", "Pause/Quit", "quit", [{"type": "SceneLink", "fields": {"scene": "level_select"}}])]}],
    }


def pause_panel(root):
    """Pause: continue (the big one) and back to the levels; Esc, P or Start open and close it."""
    at = root + "/Pause/Panel"
    return {
        "name": "Pause",
        "components": [rect((0, 0), (1, 1)), {"type": "PauseUIHelper", "fields": {
            "panel": ref(at), "image": ref(at), "frame": ref(at + "/Frame"),
            "continueButton": ref(at + "/Frame/Continue"), "quitButton": ref(at + "/Frame/Menu")}}],
        "children": [{"name": "Panel", "active": False,
                      "components": [rect((0, 0), (1, 1)), image(ART + "white.png", "#0B162699", preserve=False)],
                      "children": [{"name": "Frame", "components": [centred((0, 0), (620, 420)), image(sprite("box"), preserve=False)],
                                    "children": [{"name": "Title", "components": [centred((0, 150), (560, 70)), {"type": "UiLabel", "fields": {"fontSize": 48, "color": NAVY, "alignment": "Center"}},
                                                                                  {"type": "LocalizedLabel", "fields": {"term": "Pause/Paused"}}]},
                                                 menu_button("Continue", (120, -30), (220, 220), "play", "Pause/Continue", "continue"),
                                                 menu_button("Menu", (-150, -30), (160, 160), "home", "Pause/Quit", "quit")]}]}],
    }


def pause_button(root):
    return menu_button("Pause Button", (0, 0), (110, 110), "pause", "Pause/Paused", "", [{"type": "PauseButtonLogic", "fields": {"pauseUI": ref(root + "/Pause")}}])


def tutorial(root):
    """The first level's guide: three steps on a panel at the top, each said aloud; played once per child."""
    at = root + "/Tutorial Panel"
    steps = [{"text": "Tutorial/" + t, "cue": "tut_" + t.lower(), "image": "menus/icons/" + t.lower() + ".png", "delayAfter": 4}
             for t in ("Walk", "Jump", "Door")]
    logic = {"type": "SceneLogic", "fields": {"bindings": [{"on": "start", "actions": [{"call": "Tutorial.StartTutorial"}]}]}}
    panel = {"name": "Tutorial Panel", "active": False,
             "components": [centred((0, 255), (680, 150)), image(sprite("box"), preserve=False),
                            {"type": "TutorialUI", "fields": {"imageContainer": ref(at + "/Picture"), "textContainer": ref(at + "/Text"), "skipButton": ref(at + "/Skip")}}],
             "children": [{"name": "Picture", "components": [centred((-260, 0), (110, 110)), image()]},
                          {"name": "Text", "components": [centred((0, 0), (400, 120)), {"type": "UiLabel", "fields": {"fontSize": 40, "color": NAVY, "alignment": "Center"}}]},
                          {"name": "Skip", "components": [centred((265, 0), (110, 110)), image(sprite("button_right")), {"type": "UiButton"}]}]}
    return {"name": "Tutorial", "components": [{"type": "Tutorial", "fields": {"steps": steps}}, logic]}, panel


def level_interface(lang):
    """What every level map brings along beside itself: the game's lasting services, the challenge interface and the pop-ups."""
    root = "Interface"
    # One letter box serves every level's letter challenge: a letter alone in its middle, a word with a picture beside it.
    hub = interface(lang, CAPTIONS["letters"][lang], root=root, layouts={"Letter Box": {"text_beside_picture": 0.46}})
    hub["components"][1]["fields"]["successUI"] = ref(root + "/Success")
    hub["components"][1]["fields"]["starsUI"] = ref(root + "/Success")
    hub["components"][1]["fields"]["failureUI"] = ref(root + "/Failure")
    hub["components"].append({"type": "FocusFrame"})
    button = pause_button(root)
    button["components"][0] = rect((1, 1), (1, 1), (-75, -75), (110, 110))
    guide, guide_panel = tutorial(root)
    hub["children"] += [guide_panel, loading_popup(root), success_popup(root), failure_popup(root), button, pause_panel(root)]
    services = [{"name": t, "components": [{"type": t}]} for t in
                ("GameData", "PreferencesManager", "LevelTransitionParams", "LevelTransitionHelper", "LevelsCatalog", "HighScoreManager")]
    services.append({"name": "LocalizationManager", "components": [
        {"type": "LocalizationManager", "fields": {"contentLanguage": LANGUAGES[lang], "uiLanguage": LANGUAGES[lang]}}]})
    services.append({"name": "MonstersStore", "components": [{"type": "MonstersStore"}]})
    dot = {"name": "Dot", "components": [{"type": "UiRect", "fields": {"sizeDelta": [46, 46]}},
                                         {"type": "UiImage", "fields": {"sprite": sprite("dot_empty")}}]}
    return {"templates": {"Dot": dot}, "objects": services + [hub, guide]}


def write(name, scene):
    path = os.path.join(SCENES, name + ".json")
    with open(path, "w", encoding="utf-8") as f:
        f.write("// Generated by tools/make-challenge-scenes.py from the sample training sets; edit the script, not this file.\n")
        json.dump(scene, f, ensure_ascii=False, indent=1)
        f.write("\n")


def main():
    for lang in LANGUAGES:
        suffix = "" if lang == "he" else "_" + lang
        write("external_content" + suffix, challenge_scene("letters", lang))
        write("external_content_words" + suffix, challenge_scene("words", lang))
        write("external_content_missing_item" + suffix, challenge_scene("missing", lang))
        write("dynamic_letters_level" + suffix, dynamic_level(lang))
        if lang == "he":
            write("level_interface", level_interface(lang))
        write("external_content_slots" + suffix, slots_scene(lang))
        for name in SEQUENCE_SCENES:
            write(name + suffix, sequence_scene(name, lang))


if __name__ == "__main__":
    main()
