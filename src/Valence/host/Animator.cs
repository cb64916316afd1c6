namespace Valence.Host;

/// <summary>
/// An animation controller with integer parameters. Setting a parameter to a new value raises
/// <see cref="IntegerChanged"/>; the scene's authoring binds what each value shows (the formula panel slides in on
/// "animdirection" 1 and out on -1).
/// </summary>
public class Animator : Component
{
    private readonly Dictionary<string, int> ints = new();

    public event Action<string, int>? IntegerChanged;

    public void SetInteger(string name, int value)
    {
        ints.TryGetValue(name, out var old); // an unset parameter reads 0
        ints[name] = value;
        if (old != value) IntegerChanged?.Invoke(name, value);
    }

    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
}
