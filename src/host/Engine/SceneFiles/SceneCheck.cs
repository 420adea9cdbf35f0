using Borvi.Engine.Animation;
using Borvi.Engine.Core;
using Borvi.Engine.Logic;
using Borvi.Engine.Scenes;
using Borvi.Engine.UI;

namespace Borvi.Engine.SceneFiles;

/// <summary>One name in a scene's data that does not resolve: the file, the object (as a path) and the name at fault.</summary>
public sealed record SceneProblem(string File, string Object, string Name, string Problem)
{
    public override string ToString()
    {
        var where = File;
        if (Object.Length > 0) where += $", object '{Object}'";
        if (Name.Length > 0) where += $", {Name}";
        return $"{where}: {Problem}";
    }
}

/// <summary>
/// Checks every scene of a source without opening any: each is built as a load would build it (so component types,
/// fields, values and references are resolved), and then every name its scene logic and animations bind at run time
/// is looked up: called operations with their argument types, targets and sources, buttons, animation events and
/// their receivers, the messages bindings wait for, and the scenes actions load.
/// </summary>
/// <remarks>
/// A binding's message resolves when some scene's action sends it or it is one of <see cref="CodeMessages"/>. An
/// animation event resolves when a component of the animated object has an operation of its name, a scene logic
/// binding waits for it, or a component of the object hears every event (<see cref="IAnimationEventListener"/>).
/// </remarks>
public sealed class SceneCheck
{
    private static readonly string[] s_triggerKinds = ["event", "start", "click", "animation", "message"];

    private readonly GameEngine _engine;
    private readonly ISceneSource _source;
    private readonly Func<string, string?> _fileOf;
    // With the number of the scene each belongs to, so the list comes in scene order.
    private readonly List<(int scene, SceneProblem problem)> _problems = new();
    private int _scene;

    /// <param name="engine">The engine to build in; its scene source is used while checking and restored afterwards.</param>
    /// <param name="source">The scenes.</param>
    /// <param name="fileOf">The file that holds a scene, for the list of problems.</param>
    public SceneCheck(GameEngine engine, ISceneSource source, Func<string, string?> fileOf)
    {
        _engine = engine;
        _source = source;
        _fileOf = fileOf;
    }

    /// <summary>Names of the messages the code sends, which scene bindings may wait for.</summary>
    public ISet<string> CodeMessages { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Checks the named scenes; answers every problem found, in scene order.</summary>
    public IReadOnlyList<SceneProblem> Run(IEnumerable<string> sceneNames)
    {
        _problems.Clear();
        _scene = 0;
        var previous = _engine.Scenes.Source;
        _engine.Scenes.Source = _source;
        var built = new List<(int index, string file, Scene scene)>();
        try
        {
            foreach (var name in sceneNames)
            {
                _scene++;
                var file = DisplayPath(_fileOf(name) ?? name);
                try { built.Add((_scene, file, _engine.Scenes.BuildUnopened(name))); }
                catch (SceneLoadException ex) when (ex is ISceneFault fault)
                {
                    Add(new SceneProblem(DisplayPath(fault.File), fault.Where ?? "", fault.Field is null ? "" : $"field '{fault.Field}'", fault.Problem));
                }
                catch (SceneLoadException ex)
                {
                    Add(new SceneProblem(file, "", "", ex.Message));
                }
            }
            var sent = new HashSet<string>(CodeMessages, StringComparer.Ordinal);
            foreach (var (_, _, scene) in built)
                foreach (var logic in Components<SceneLogic>(scene))
                    foreach (var a in logic.bindings.SelectMany(b => b.actions))
                        if (a.message.Length > 0) sent.Add(a.message);
            foreach (var (index, file, scene) in built)
            {
                _scene = index;
                CheckScene(file, scene, sent);
            }
        }
        finally
        {
            foreach (var (_, _, scene) in built) _engine.Scenes.Discard(scene);
            _engine.Scenes.Source = previous;
        }
        return _problems.OrderBy(p => p.scene).Select(p => p.problem).ToList();
    }

    private void Add(SceneProblem problem)
    {
        if (!_problems.Contains((_scene, problem))) _problems.Add((_scene, problem));
    }

    private void CheckScene(string file, Scene scene, HashSet<string> sentMessages)
    {
        var awaitedAnimationEvents = new HashSet<(GameObject, string)>();
        foreach (var logic in Components<SceneLogic>(scene))
        {
            var owner = logic.GameObject;
            for (var bi = 0; bi < logic.bindings.Count; bi++)
            {
                var b = logic.bindings[bi];
                var at = $"SceneLogic.bindings[{bi}]";
                void Fail(string name, string problem) => Add(new SceneProblem(file, PathOf(owner), $"{at}.{name}", problem));

                var (kind, trigger) = SceneLogic.SplitTrigger(b.on);
                if (!s_triggerKinds.Contains(kind)) Fail($"on '{b.on}'", $"unknown trigger (one of {string.Join(", ", s_triggerKinds)})");
                else if (kind is "event" or "message" or "animation" && trigger.Length == 0) Fail($"on '{b.on}'", "the trigger names nothing");
                var source = b.source.Length == 0 ? owner : SceneLogic.Find(scene, b.source);
                if (kind is "click" or "animation" && source is null) Fail($"source '{b.source}'", "no such object in the scene");
                else if (kind == "click" && source!.GetComponent<UiButton>() is null) Fail($"source '{b.source}'", $"'{PathOf(source)}' has no button to click");
                else if (kind == "animation")
                {
                    awaitedAnimationEvents.Add((source!, trigger));
                    if (source!.GetComponent<Animator>() is null && source.GetComponent<SkeletonAnimation>() is null)
                        Fail($"source '{b.source}'", $"'{PathOf(source)}' has no animator");
                    else if (source.GetComponent<Animator>() is { } animator && LoadController(animator, file) is { } controller
                             && !controller.Clips.SelectMany(c => c.Events).Any(e => e.Function == trigger))
                        Fail($"on '{b.on}'", $"no clip of '{animator.controllerPath}' fires an event '{trigger}'");
                }
                else if (kind == "message" && trigger.Length > 0 && !sentMessages.Contains(trigger))
                    Fail($"on '{b.on}'", $"no scene action or game code sends the message '{trigger}'");

                for (var ai = 0; ai < b.actions.Count; ai++)
                    CheckAction(b.actions[ai], kind, scene, owner, $"actions[{ai}]", Fail);
            }
        }

        foreach (var animator in Components<Animator>(scene))
        {
            if (LoadController(animator, file) is not { } controller) continue;
            var obj = animator.GameObject;
            var hearsAll = obj.Components.Any(c => c is IAnimationEventListener);
            foreach (var e in controller.Clips.SelectMany(c => c.Events).DistinctBy(e => e.Function))
            {
                if (hearsAll || awaitedAnimationEvents.Contains((obj, e.Function))) continue;
                object?[] args = e.String is not null ? [e.String] : e.Int is { } i ? [i] : e.Float is { } f ? [f] : [];
                if (obj.Components.Any(c => Operations.CanCall(c.GetType(), e.Function, args) || Operations.CanCall(c.GetType(), e.Function, [])))
                    continue;
                Add(new SceneProblem(file, PathOf(obj), $"animation event '{e.Function}'",
                    $"no component of the object has an operation {e.Function}{Taking(args)} and no scene logic waits for it ({animator.controllerPath})"));
            }
        }
    }

    private void CheckAction(LogicAction a, string triggerKind, Scene scene, GameObject owner, string at, Action<string, string> fail)
    {
        var kinds = new[] { a.call, a.message, a.loadScene, a.raise, a.audio }.Count(s => s.Length > 0);
        if (kinds != 1)
        {
            fail(at, kinds == 0 ? "the action does nothing (no call, message, loadScene, raise or audio)" : "the action sets more than one of call, message, loadScene, raise and audio");
            return;
        }
        var target = a.target.Length == 0 ? owner : SceneLogic.Find(scene, a.target);
        if (target is null)
        {
            fail($"{at}.target '{a.target}'", "no such object in the scene");
            return;
        }
        if (a.call.Length > 0)
        {
            var (typeName, method) = SceneLogic.SplitCall(a.call);
            var candidates = target.Components.Where(c => typeName is null || c.GetType().Name == typeName).ToList();
            if (typeName is not null && candidates.Count == 0)
            {
                fail($"{at}.call '{a.call}'", $"'{PathOf(target)}' has no {typeName}");
                return;
            }
            var args = a.args.Cast<object?>().ToArray();
            // Without arguments of its own, an action of a message or custom event passes the event's on.
            var passesEventArgs = args.Length == 0 && triggerKind is "message" or "event";
            var callable = candidates.Any(c => passesEventArgs ? Operations.HasOperation(c.GetType(), method) : Operations.CanCall(c.GetType(), method, args));
            if (!callable)
            {
                var named = candidates.Any(c => Operations.HasOperation(c.GetType(), method));
                fail($"{at}.call '{a.call}'", named
                    ? $"the operation {method} of '{PathOf(target)}' does not take {Arguments(args)}"
                    : $"no component of '{PathOf(target)}' has an operation {method}{CloseNames(method, candidates)}");
            }
        }
        else if (a.loadScene.Length > 0 && !_source.Exists(a.loadScene))
            fail($"{at}.loadScene '{a.loadScene}'", "no such scene");
        else if (a.loadScene.Length > 0 && !a.mode.Equals("single", StringComparison.OrdinalIgnoreCase) && !a.mode.Equals("additive", StringComparison.OrdinalIgnoreCase))
            fail($"{at}.mode '{a.mode}'", "a scene loads 'single' or 'additive'");
    }

    private AnimatorController? LoadController(Animator animator, string file)
    {
        if (animator.controllerPath.Length == 0) return animator.Controller;
        try { return AnimatorController.Load(animator.controllerPath); }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException)
        {
            Add(new SceneProblem(file, PathOf(animator.GameObject), "Animator.controllerPath", ex.Message));
            return null;
        }
    }

    // The hint only when a name is close: the whole list of a component's operations would bury the problem.
    private static string CloseNames(string method, IEnumerable<Component> candidates)
    {
        var names = candidates.SelectMany(c => c.GetType().GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            .Where(m => !m.IsSpecialName && m.DeclaringType is { } d && d != typeof(Component) && typeof(Component).IsAssignableFrom(d))
            .Select(m => m.Name);
        var hint = NameHints.Suggest(method, names);
        return hint.StartsWith(" (did you mean", StringComparison.Ordinal) ? hint : "";
    }

    private static string Taking(object?[] args) => " taking " + Arguments(args);

    private static string Arguments(object?[] args) =>
        args.Length == 0 ? "no arguments" : $"({string.Join(", ", args.Select(a => a is string s ? $"\"{s}\"" : Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)))})";

    private static IEnumerable<T> Components<T>(Scene scene) where T : Component =>
        scene.AllObjects().SelectMany(o => o.Components.OfType<T>());

    private static string PathOf(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    // Files under the working folder are named as authors type them ("content/scenes/x.json").
    private static string DisplayPath(string file)
    {
        if (!Path.IsPathRooted(file)) return file;
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), file);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? file : relative.Replace(Path.DirectorySeparatorChar, '/');
    }
}
