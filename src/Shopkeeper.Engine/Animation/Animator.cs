using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Animation;

/// <summary>An animation controller as a bag of named parameters; procedural animation components read it.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly HashSet<string> _triggers = new();

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => _triggers.Add(name);

    /// <summary>Reads and clears a trigger, as an animation state that fires on it would.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public IReadOnlyDictionary<string, bool> Bools => _bools;
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Where the left hand reaches, and how much (0 leaves the arm to the animation).</summary>
    public HandGoal LeftHandGoal { get; set; }

    public HandGoal RightHandGoal { get; set; }
}

/// <summary>A hand's placement goal in world space, blended in by its weight.</summary>
public readonly record struct HandGoal(float Weight, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation);

/// <summary>The weight (0 to 1) that blends a character's carrying hands in.</summary>
public sealed class HandRig : Component
{
    [SceneField] public float Weight { get; set; }
}
