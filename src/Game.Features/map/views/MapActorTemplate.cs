using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;

/// <summary>
/// The builder of a map character's model ("MapActor"): the mover, the walk, the agent and the shader switch on the
/// character's object, its animator (a controller descriptor with the float "Forward", the trigger "CutIdle" and a
/// layer 1 of cut animations resting in "Empty"), and its sprite-clip skeleton (a descriptor over packed pictures with
/// the clips "Idle", "Walk" and "Talk" in the four facings and one clip per cut animation) on the child "Body", with the
/// head and hand points on it. A descriptor whose skeleton or controller lacks any of that is refused with one error
/// naming the file and what is missing, so the character is left out of the map.
/// </summary>
public static class MapActorTemplate
{
    public sealed class Settings
    {
        public string skeleton { get; set; } = "";
        public string controller { get; set; } = "";
        public float speed { get; set; } = 1.2f;
        public float acceleration { get; set; } = 6f;
        public float angularSpeed { get; set; } = 360f;
        public float stoppingDistance { get; set; } = 0.05f;
        public float radius { get; set; } = 0.2f;
        public float walkSpeed { get; set; } = 1.2f;
        public float animSpeed { get; set; } = 1f;
        public float pitch { get; set; } = MapLook.DefaultPitch;
        /// <summary>Head and hand points on the upright skeleton, in world units from its feet.</summary>
        public float[] head { get; set; } = { 0, 1.4f };
        public float[] leftHand { get; set; } = { -0.3f, 0.7f };
        public float[] rightHand { get; set; } = { 0.3f, 0.7f };
    }

    /// <summary>What a skeleton and a controller must have; none when they fit.</summary>
    public static string? Problem(SkeletonData skeleton, AnimatorController controller)
    {
        var missing = new List<string>();
        foreach (var state in MapActorLook.BaseStates)
            foreach (var facing in Enum.GetValues<ActorFacing>())
                if (skeleton.FindAnimation(MapActorLook.ClipName(state, facing)) == null) missing.Add(MapActorLook.ClipName(state, facing));
        if (controller.parameters.All(p => p.name != ThirdPersonCharacter.ForwardParameter || p.type != AnimatorControllerParameterType.Float))
            return "its controller has no float \"Forward\"";
        if (controller.parameters.All(p => p.name != AICharacterControl.CutIdleTrigger || p.type != AnimatorControllerParameterType.Trigger))
            return "its controller has no trigger \"CutIdle\"";
        if (controller.layers.Count <= AICharacterControl.CutLayer || controller.layers[AICharacterControl.CutLayer].FindState(AICharacterControl.EmptyState) == null)
            return "its controller has no state \"Empty\" on layer 1";
        foreach (var s in controller.layers[0].states)
            if (!MapActorLook.BaseStates.Contains(s.name)) return "its controller's layer 0 has the state \"" + s.name + "\", which is none of Idle, Walk, Talk";
        foreach (var s in controller.layers[AICharacterControl.CutLayer].states)
            if (s.name != AICharacterControl.EmptyState && skeleton.FindAnimation(s.name) == null) missing.Add(s.name);
        return missing.Count == 0 ? null : "its skeleton has no clip " + string.Join(", ", missing);
    }

    private static string Text(string path, string what, string where)
    {
        if (string.IsNullOrEmpty(path)) throw new InvalidDataException($"{where}: names no {what}");
        var text = Res.LoadResource<Engine.Content.TextAsset>(path) ?? throw new InvalidDataException($"{where}: its {what} {path} does not load");
        var json = text.text;
        Res.Recycle(text);
        return json;
    }

    /// <summary>Builds the model; a descriptor that does not fit throws with the file and the problem in the message.</summary>
    public static GameObject Build(TemplateDescriptor d)
    {
        var where = d.Path.Length > 0 ? d.Path : "a map character";
        var s = ReadSettings(d);
        var skeletonJson = Text(s.skeleton, "skeleton", where);
        var controllerJson = Text(s.controller, "controller", where);
        var asset = SkeletonDataAsset.CreateFromJson(skeletonJson, s.skeleton, GameAssets.LoadSprite)
                    ?? throw new InvalidDataException($"{where}: its skeleton {s.skeleton} cannot be read");
        var controller = AnimatorController.FromJson(controllerJson, s.controller)
                         ?? throw new InvalidDataException($"{where}: its controller {s.controller} cannot be read");
        var data = asset.GetSkeletonData(false)!;
        if (Problem(data, controller) is { } problem) throw new InvalidDataException($"{where}: {problem}; the character is left out");

        var go = new GameObject(Path.GetFileName(where));
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = s.speed;
        agent.acceleration = s.acceleration;
        agent.angularSpeed = s.angularSpeed;
        agent.stoppingDistance = s.stoppingDistance;
        agent.radius = s.radius;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var body = go.AddComponent<ActorBody>();
        var walk = go.AddComponent<ThirdPersonCharacter>();
        walk.walkSpeed = s.walkSpeed;
        walk.m_AnimSpeedMultiplier = s.animSpeed;
        walk.m_Animator = animator;
        walk.m_Rigidbody = body;
        go.AddComponent<MapAgent>().agent = agent;
        var control = go.AddComponent<AICharacterControl>();
        control.agent = agent;
        control.character = walk;
        control.animator = animator;

        var bodyGo = new GameObject("Body");
        bodyGo.transform.SetParent(go.transform, false);
        bodyGo.transform.localRotation = MathUtil.Euler(s.pitch, 0, 0);
        var skeleton = bodyGo.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = asset;
        skeleton.loop = true;
        var shaders = go.AddComponent<SwitchShader>();
        shaders.shaderA = Shader.Find(SwitchShader.NormalShader);
        shaders.shaderB = Shader.Find(SwitchShader.FadeableShader);
        skeleton.material = new Material(shaders.shaderA!);

        var actor = go.AddComponent<MapViewActor>();
        actor.actorControl = control;
        actor.animator = animator;
        actor.Head = Point(bodyGo.transform, "Head", s.head);
        actor.LHand = Point(bodyGo.transform, "LHand", s.leftHand);
        actor.RHand = Point(bodyGo.transform, "RHand", s.rightHand);
        var look = go.AddComponent<MapActorLook>();
        look.skeleton = skeleton;
        look.animator = animator;
        look.pitch = s.pitch;
        return go;
    }

    private static Settings ReadSettings(TemplateDescriptor d)
    {
        var s = new Settings();
        s.skeleton = d.GetString("skeleton") ?? "";
        s.controller = d.GetString("controller") ?? "";
        T Num<T>(string key, T fallback) => d.Has(key) ? d.Get<T>(key) ?? fallback : fallback;
        s.speed = Num("speed", s.speed);
        s.acceleration = Num("acceleration", s.acceleration);
        s.angularSpeed = Num("angularSpeed", s.angularSpeed);
        s.stoppingDistance = Num("stoppingDistance", s.stoppingDistance);
        s.radius = Num("radius", s.radius);
        s.walkSpeed = Num("walkSpeed", s.walkSpeed);
        s.animSpeed = Num("animSpeed", s.animSpeed);
        s.pitch = Num("pitch", s.pitch);
        s.head = Num("head", s.head);
        s.leftHand = Num("leftHand", s.leftHand);
        s.rightHand = Num("rightHand", s.rightHand);
        return s;
    }

    private static Transform Point(Transform parent, string name, float[]? at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at is { Length: >= 2 } ? new Vector3(at[0], at[1], 0) : Vector3.Zero;
        return t;
    }
}
