#!/usr/bin/env python3
"""Writes the menu scenes (content/scenes/{splash,profile_select,avatar_select,level_select,settings}.json).

The screens share their furniture (singletons, canvas, title, back button), so it is written once here; the
buttons that come from data (children, levels) are built by their components. Run from anywhere; the results
are committed:  python3 tools/make-menu-scenes.py
"""
import json
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "content" / "scenes"
INK = "#1D3557"
ICONS = "menus/icons/"
# Interface text is laid out at 720 units high and drawn at 576 px in the smallest window, so 36 units stay
# above 28 px there.
CAPTION = 36

SINGLETONS = ["GlobalGameData", "PreferencesManager", "LocalizationManager", "TrackingEvent", "FacebookConnection",
              "RemoteConfigHelper", "AuthenticationManager", "GameData", "LevelsCatalog", "LevelTransitionHelper",
              "LevelRegistry", "SoundManager", "MonstersStore"]


def obj(name, *components, children=None, id=None, active=True):
    o = {"name": name}
    if id:
        o["id"] = id
    if not active:
        o["active"] = False
    o["components"] = list(components)
    if children:
        o["children"] = children
    return o


def comp(type, **fields):
    return {"type": type, "fields": fields} if fields else {"type": type}


def rect(x, y, w, h, **more):
    return comp("UiRect", anchoredPosition=[x, y], sizeDelta=[w, h], **more)


def label(name, x, y, w, h, term, size=64):
    return obj(name, rect(x, y, w, h), comp("UiLabel", fontSize=size, alignment="Center", color=INK), comp("LocalizedLabel", term=term))


def picture_button(name, x, y, w, h, icon, term, cue, color="#FFFFFFE6", extra=(), id=None, lines=1):
    """A card: picture above, the parent's caption (of so many lines) below, the cue said on focus."""
    cap = CAPTION * 1.2 * lines + 4
    side = min(w, h - cap) * 0.8
    return obj(name, rect(x, y, w, h), comp("UiImage", color=color),
               comp("UiButton", normalColor="#FFFFFF", highlightedColor="#FFEE99", pressedColor="#CCCCCC"),
               comp("SpokenCue", cue=cue), *extra,
               children=[obj("Picture", rect(0, cap / 2, side, side), comp("UiImage", spritePath=ICONS + icon + ".png", preserveAspect=True, raycastTarget=False)),
                         obj("Caption", rect(0, -h / 2 + cap / 2 + 4, w - 8, cap), comp("UiLabel", fontSize=CAPTION, alignment="Center", color=INK), comp("LocalizedLabel", term=term))],
               id=id)


def back_button():
    # Top left in English and Russian, top right in Hebrew (the screen mirrors it); it does what Esc does.
    return picture_button("Back", -385, 295, 180, 110, "back", "Menu/Back", "back", extra=[comp("BackButton")])


def scene(comment, interface_children, screen_fields, extra_objects=(), background="#9FD8F5"):
    objects = [obj("Main Camera", comp("Camera", orthographicSize=5, backgroundColor=background))]
    objects[0]["tag"] = "MainCamera"
    objects[0]["transform"] = {"position": [0, 0, -10]}
    objects += [obj(n, comp(n)) for n in SINGLETONS]
    objects += list(extra_objects)
    objects.append(obj("Interface", comp("Canvas"), comp("MenuScreen", **screen_fields), children=interface_children))
    return comment, {"objects": objects}


def write(name, comment, data):
    text = json.dumps(data, ensure_ascii=False, indent=1)
    (OUT / f"{name}.json").write_text("// " + comment + "\n// Written by tools/make-menu-scenes.py.\n" + text + "\n", encoding="utf-8")


def main():
    write("splash", *scene(
        "The first screen: the game's picture and name for two seconds, then who is playing.",
        [obj("Logo", rect(0, 60, 300, 300), comp("UiImage", spritePath=ICONS + "logo.png", preserveAspect=True)),
         label("Title", 0, -160, 900, 110, "Menu/Title", 80)],
        {}, extra_objects=[obj("Splash", comp("SplashScreen", firstTimeLevel="profile_select", defaultLevel="profile_select"))]))

    write("profile_select", *scene(
        "Who is playing: a picture for each child on this computer, and a new child.",
        [label("Title", 0, 290, 700, 100, "Menu/WhoPlays"),
         picture_button("Settings", 385, 295, 180, 110, "settings", "Menu/Settings", "settings", extra=[comp("SceneLink", scene="settings")]),
         obj("Children", rect(0, -40, 960, 560), comp("ProfileChoice", nextScene="level_select", newChildScene="avatar_select"))],
        {}))

    avatars = []
    for i, (key, x, he, en, ru) in enumerate([("boy", -170, "בן", "Boy", "Мальчик"), ("girl", 170, "בת", "Girl", "Девочка")]):
        card = picture_button(key.capitalize(), x, -30, 280, 320, key, f"Avatar/{key.capitalize()}", key, id=key)
        card["components"].append(comp("AvatarUI", avatarName=key, image={"ref": f"#{key}Picture"},
                                       localizations=[{"LanguageKey": "Hebrew", "Content": he}, {"LanguageKey": "English", "Content": en}, {"LanguageKey": "Russian", "Content": ru}]))
        card["children"][0]["id"] = f"{key}Picture"
        avatars.append(card)
    write("avatar_select", *scene(
        "Who are you: the child picks the character to play; on to the age screen.",
        [label("Title", 0, 290, 700, 100, "Avatar/Choose"), back_button()] + avatars,
        {"backScene": "profile_select", "firstSelected": {"ref": "#boy"}},
        extra_objects=[obj("Avatars", comp("AvatarSelectionManager", nextScene="age_select", avatarUI=[{"ref": "#boy"}, {"ref": "#girl"}]))]))

    languages = [picture_button(f"Language {code}", x, 130, 170, 170, f"flag_{code}", f"Language/{name}", "language", extra=[comp("LanguageSelectButton", language=name)])
                 for code, name, x in [("he", "Hebrew", -200), ("en", "English", 0), ("ru", "Russian", 200)]]
    write("settings", *scene(
        "Settings, for the parent: the language, sound, analytics, forgetting this child on the server, the privacy page, the parent's corner; the version.",
        [label("Title", 0, 300, 600, 90, "Menu/Settings"), back_button(),
         picture_button("Parents", 385, 295, 180, 110, "star", "Menu/Parents", "", extra=[comp("SceneLink", scene="parents")])] + languages + [
            picture_button("Sound", -345, -110, 225, 210, "sound_on", "Settings/Sound", "sound",
                           extra=[comp("MuteAudio", onState=ICONS + "sound_on.png", offState=ICONS + "sound_off.png")], lines=2),
            picture_button("Analytics", -115, -110, 225, 210, "chart", "Settings/Analytics", "", extra=[comp("AnalyticsToggle")], lines=2),
            picture_button("Forget", 115, -110, 225, 210, "forget", "Settings/Forget", "", extra=[comp("ForgetChildButton", statusText={"ref": "#status"})], lines=2),
            picture_button("Privacy", 345, -110, 225, 210, "privacy", "Settings/Privacy", "", extra=[comp("ShowPrivacy")], lines=2),
            obj("Status", rect(0, -245, 900, 50), comp("RtlRichUiLabel", fontSize=CAPTION, alignment="Center", color=INK), id="status"),
            obj("Version", rect(0, -320, 400, 40), comp("UiLabel", fontSize=CAPTION, alignment="Center", color=INK), comp("VersionLabel"))],
        {"backScene": "profile_select", "backToOpener": True}))

    slides = [{"image": ICONS + name + ".png", "time": t, "title": name} for name, t in [("story_forest", 0), ("story_friends", 2.6), ("story_letters", 5)]]
    write("story", *scene(
        "A narrated picture story before the levels; Enter, A, Esc, B or a click skips it.",
        [obj("Picture", rect(0, 0, 520, 520), comp("UiImage", preserveAspect=True), id="slide"),
         obj("Timer", rect(0, -320, 300, 40), comp("UiLabel", fontSize=CAPTION, alignment="Center", color=INK), id="timer")],
        {}, extra_objects=[obj("Story", comp("SlideShow", slides=slides, audioPathPattern="menus/voice/{0}_story_tale.wav", slideImage={"ref": "#slide"},
                                              debugTimerText={"ref": "#timer"}, debugMode=False, waitBeforeGameStart=2.5),
                               comp("LevelSelector", levelName="level_select"))]))

    write("level_select", *scene(
        "The levels of the adventure, a row for each section, with their stars; a locked level shows a lock.",
        [label("Title", 0, 300, 200, 90, "Menu/Levels", 48), back_button(),
         picture_button("Creatures", 385, 295, 180, 110, "creatures", "Menu/Creatures", "creatures", extra=[comp("SceneLink", scene="creatures")]),
         picture_button("Settings", 195, 295, 180, 110, "settings", "Menu/Settings", "settings", extra=[comp("SceneLink", scene="settings")]),
         picture_button("Story", -195, 295, 180, 110, "logo", "Menu/Story", "story", extra=[comp("SceneLink", scene="story")]),
         obj("Pack", rect(0, -20, 960, 560), comp("LevelsPackBinder", levelsPackId="levels"),
             children=[obj("Selection", rect(0, 0, 960, 560),
                           comp("LevelsSelectionBox", sectionsRoot={"ref": "#sections"}, errorText={"ref": "#error"}, retryButton={"ref": "#retry"}),
                           children=[obj("Sections", rect(0, 0, 960, 560), id="sections"),
                                     obj("Error", rect(0, 90, 900, 120), comp("RtlRichUiLabel", fontSize=CAPTION, alignment="Center", color=INK), id="error", active=False),
                                     dict(picture_button("Retry", 0, -80, 200, 200, "retry", "Menu/Retry", "retry", id="retry"), active=False)])])],
        {"backScene": "profile_select"}))


if __name__ == "__main__":
    main()
