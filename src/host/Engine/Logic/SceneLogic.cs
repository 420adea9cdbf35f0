/*
 * Turns authored bindings into live reactions on a scene object. At start, each click, animation
 * or message binding is subscribed to its source, then the "start" bindings run; custom events
 * need no subscription, since CustomEvent.Trigger hands them to HandleCustomEvent. Every trigger
 * ends in Run, which passes the binding's actions in list order to Perform, where names are
 * resolved to objects at that moment. Subscriptions are undone when the component is destroyed,
 * and problems in the authored data are logged as warnings.
 */
using Borvi.Engine.Animation;
using Borvi.Engine.Audio;
using Borvi.Engine.Core;
using Borvi.Engine.Scenes;
using Borvi.Engine.UI;

namespace Borvi.Engine.Logic;

/// <summary>
/// Scene-authored logic: bindings from named events, button clicks, animation events and messages to calls
/// of components' public operations, named messages, custom events, audio events and scene loads.
/// </summary>
public sealed class SceneLogic : Component
{
    /// <summary>
    /// Click, animation and message bindings are subscribed in OnStart, so one added later is not
    /// heard; "event:" bindings are read from this list at each raise.
    /// </summary>
    public List<LogicBinding> bindings = new();

    /// <summary>
    /// One undo step per subscription made in Hook, run and emptied in OnDestroyed.
    /// </summary>
    private readonly List<Action> _unhook = new();

    protected override void OnStart()
    {
        // Hooking comes first because a message sent without delay is delivered inside the send
        // call: a "start" action can thus reach this object's own "message:" bindings.
        foreach (var b in bindings) Hook(b);
        foreach (var b in bindings.Where(b => b.on == "start")) Run(b, null);
    }

    protected override void OnDestroyed()
    {
        // The dispatcher and watched objects can outlive this component and would otherwise keep
        // calling its handlers.
        foreach (var u in _unhook) u();
        _unhook.Clear();
    }

    /// <summary>Runs the bindings for a custom event raised on this object; answers whether any ran.</summary>
    internal bool HandleCustomEvent(string name, object?[] args)
    {
        var ran = false;
        // Iterates a copy because an action may run code that changes the public list.
        foreach (var b in bindings.ToArray())
        {
            if (b.on != "event:" + name) continue;
            Run(b, args);
            ran = true;
        }
        return ran;
    }

    private void Hook(LogicBinding b)
    {
        var (kind, arg) = SplitTrigger(b.on);
        switch (kind)
        {
            // Nothing to subscribe: raised events arrive through HandleCustomEvent, and OnStart
            // runs "start" bindings itself.
            case "event":
            case "start":
                return;
            case "click":
                var buttonObj = Resolve(b.source, "click source");
                if (buttonObj?.GetComponent<UiButton>() is not { } button)
                {
                    Warn($"binding '{b.on}' finds no button on '{(b.source.Length == 0 ? Name : b.source)}'");
                    return;
                }
                // A named local function lets the undo step remove the same handler; a second,
                // identical lambda would not match.
                void OnClick(UiButton _) => Run(b, null);
                button.Clicked += OnClick;
                _unhook.Add(() => button.Clicked -= OnClick);
                return;
            case "animation":
                var animObj = Resolve(b.source, "animation source");
                var hooked = false;
                if (animObj?.GetComponent<Animator>() is { } animator)
                {
                    // The binding "animation:Hit" reacts only to events whose Function is exactly
                    // "Hit". An object carrying both an animator and a skeleton is hooked to both.
                    void OnAnim(Animator _, AnimationEvent e) { if (e.Function == arg) Run(b, null); }
                    animator.EventFired += OnAnim;
                    _unhook.Add(() => animator.EventFired -= OnAnim);
                    hooked = true;
                }
                if (animObj?.GetComponent<SkeletonAnimation>() is { } skeleton)
                {
                    void OnSkel(SkeletonAnimation _, AnimationEvent e) { if (e.Function == arg) Run(b, null); }
                    skeleton.EventFired += OnSkel;
                    _unhook.Add(() => skeleton.EventFired -= OnSkel);
                    hooked = true;
                }
                if (!hooked) Warn($"binding '{b.on}' finds no animator on '{(b.source.Length == 0 ? Name : b.source)}'");
                return;
            case "message":
                var dispatcher = GameEngine.Current.Messages;
                // The payload becomes the single event argument, so data "5" reaches a call
                // without authored arguments as ["5"]; no payload means no arguments.
                void OnMessage(Messaging.Message m) => Run(b, m.Data is null ? null : [m.Data]);
                dispatcher.AddListener(arg, OnMessage);
                _unhook.Add(() => dispatcher.RemoveListener(arg, OnMessage));
                return;
            default:
                Warn($"binding has an unknown trigger '{b.on}'");
                return;
        }
    }

    /// <summary>
    /// Subscriptions stay in place while the component is disabled, so enabling it again needs no
    /// rehooking. The check happens once per trigger: an action that disables this object does not
    /// stop the actions after it.
    /// </summary>
    private void Run(LogicBinding b, object?[]? eventArgs)
    {
        // A switched-off graph, or one on an inactive object, does not react.
        if (!IsActiveAndEnabled) return;
        foreach (var a in b.actions) Perform(a, eventArgs);
    }

    /// <summary>
    /// The target is resolved before the kind of action is chosen, so an unresolved one skips even
    /// a message or scene load. If several kinds are set, the first in the order call, message,
    /// loadScene, raise, audio wins.
    /// </summary>
    private void Perform(LogicAction a, object?[]? eventArgs)
    {
        var engine = GameEngine.Current;
        var target = Resolve(a.target, "target");
        if (target is null) return;
        if (a.call.Length > 0)
        {
            var (typeName, method) = SplitCall(a.call);
            // Authored arguments replace the event's entirely; the two are never merged.
            var args = a.args.Count > 0 ? a.args.Cast<object?>().ToArray() : eventArgs ?? [];
            var count = 0;
            foreach (var c in target.GetComponents<Component>().ToArray())
            {
                if (typeName is not null && c.GetType().Name != typeName) continue;
                // TryCall also returns true when the operation threw, having logged the exception,
                // so a count of 0 means that no name and argument list matched.
                if (Operations.TryCall(c, method, args)) count++;
            }
            if (count == 0) Warn($"no component on '{target.Name}' has an operation {a.call} taking {args.Length} argument(s)");
        }
        else if (a.message.Length > 0) engine.Messages.SendMessage(a.message, a.data, this, a.delay);
        else if (a.loadScene.Length > 0)
            engine.Scenes.LoadScene(a.loadScene, a.mode.Equals("additive", StringComparison.OrdinalIgnoreCase) ? SceneLoadMode.Additive : SceneLoadMode.Single);
        else if (a.raise.Length > 0) CustomEvent.Trigger(target, a.raise);
        else if (a.audio.Length > 0) AudioEvents.Fire(a.audio, target.Transform.Position);
        else Warn("an action does nothing (no call, message, loadScene, raise or audio)");
    }

    /// <summary>"message:Go" as ("message", "Go"); a trigger without a colon has an empty name.</summary>
    internal static (string kind, string name) SplitTrigger(string on)
    {
        // Splits at the first colon, so "message:a:b" listens for "a:b".
        var colon = on.IndexOf(':');
        return colon < 0 ? (on, "") : (on[..colon], on[(colon + 1)..]);
    }

    /// <summary>
    /// "Door.Open" gives ("Door", "Open"); plain "Open" gives a null type, which Perform takes as
    /// any component.
    /// </summary>
    internal static (string? type, string method) SplitCall(string call)
    {
        var dot = call.LastIndexOf('.');
        return dot < 0 ? (null, call) : (call[..dot], call[(dot + 1)..]);
    }

    /// <summary>Own object for an empty reference; else a "parent/child" path or a name, searched in this object's scene first.</summary>
    private GameObject? Resolve(string reference, string what)
    {
        if (reference.Length == 0) return GameObject;
        // Falls back to the other loaded scenes in their order, then to the persistent scene; the
        // first match wins.
        var found = Find(GameObject.Scene, reference) ?? GameEngine.Current.Scenes.LoadedScenes.Select(s => Find(s, reference)).FirstOrDefault(o => o is not null)
                    ?? Find(GameEngine.Current.Scenes.PersistentScene, reference);
        if (found is null) Warn($"{what} '{reference}' is not in any open scene");
        return found;
    }

    /// <summary>
    /// A plain name can match an object at any depth, while a path must begin at a root object:
    /// "A/B/C" finds root "A", then looks up "B/C" beneath it.
    /// </summary>
    internal static GameObject? Find(Scene? scene, string reference)
    {
        if (scene is null) return null;
        var slash = reference.IndexOf('/');
        if (slash < 0) return scene.AllObjects().FirstOrDefault(o => o.Name == reference && !Going(o));
        var root = scene.RootObjects.FirstOrDefault(o => o.Name == reference[..slash] && !Going(o));
        return root?.Transform.Find(reference[(slash + 1)..])?.GameObject;
    }

    // An object under one destroyed this frame is gone for the graph: a name then means the same-named object
    // of another open scene (a part a scene drops when it opens beside another that supplies it).
    private static bool Going(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyed || t.GameObject.DestroyPending) return true;
        return false;
    }

    private void Warn(string what) => GameEngine.CurrentOrNull?.Log.Warning($"Scene logic on '{Name}': {what}.");
}
