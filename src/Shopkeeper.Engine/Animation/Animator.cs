using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Animation;

/// <summary>An animation controller as a bag of named parameters; procedural animation components read it. What runs
/// every frame takes a parameter's handle once (<see cref="FloatParameter"/> and the like) and reads and writes
/// through it; the calls by name look the name up each time.</summary>
public sealed class Animator : Component
{
    private readonly AnimatorParameters<bool> _bools = new();
    private readonly AnimatorParameters<float> _floats = new();
    // A trigger is set while it waits to be consumed.
    private readonly AnimatorParameters<bool> _triggers = new();

    public AnimatorParameter BoolParameter(string name) => _bools.Slot(name);
    public AnimatorParameter FloatParameter(string name) => _floats.Slot(name);
    public AnimatorParameter TriggerParameter(string name) => _triggers.Slot(name);

    public void SetBool(AnimatorParameter p, bool value) => _bools.Set(p, value);
    public bool GetBool(AnimatorParameter p) => _bools.Get(p);
    public void SetFloat(AnimatorParameter p, float value) => _floats.Set(p, value);
    public float GetFloat(AnimatorParameter p) => _floats.Get(p);
    public void SetTrigger(AnimatorParameter p) => _triggers.Set(p, true);

    /// <summary>Reads and clears a trigger, as an animation state that fires on it would.</summary>
    public bool ConsumeTrigger(AnimatorParameter p) => _triggers.Clear(p);

    public void SetBool(string name, bool value) => SetBool(BoolParameter(name), value);
    public bool GetBool(string name) => GetBool(BoolParameter(name));
    public void SetFloat(string name, float value) => SetFloat(FloatParameter(name), value);
    public float GetFloat(string name) => GetFloat(FloatParameter(name));
    public void SetTrigger(string name) => SetTrigger(TriggerParameter(name));
    public bool ConsumeTrigger(string name) => ConsumeTrigger(TriggerParameter(name));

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
