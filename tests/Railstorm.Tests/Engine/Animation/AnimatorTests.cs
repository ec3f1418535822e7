/*
 * Pins down how Animator stores parameters and announces changes. Each test writes values to one
 * component, while the constructor's listener records the Changed events, so both the stored
 * values and the order of announcements can be checked. No frames are stepped, so setting, reading
 * and consuming must all take effect at once.
 */
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// With rethrow off, an exception from a listener is counted by the runtime and does not end
    /// the test. The host comes first because field initialisers run in text order and the game
    /// object below is created after it.
    /// </summary>
    private readonly HeadlessHost _host = new(rethrow: false);
    private readonly Animator _animator = new GameObject("enemy").AddComponent<Animator>();
    private readonly List<AnimatorChange> _changes = new();

    public AnimatorTests()
    {
        _animator.Changed += _changes.Add;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Changes_are_announced_once_per_real_change()
    {
        _animator.SetFloat("MoveSpeed", 0.1f);
        _animator.SetFloat("MoveSpeed", 0.1f);
        _animator.SetBool("Alerted", true);
        _animator.SetBool("Alerted", true);
        _animator.SetBool("Alerted", false);
        _animator.SetInteger("Pose", 2);

        // Six calls give four entries, because setting a value that is already stored announces
        // nothing.
        Assert.Equal(new[] { "MoveSpeed", "Alerted", "Alerted", "Pose" }, _changes.Select(c => c.Name));
        Assert.Equal(0.1f, _changes[0].FloatValue);
        Assert.Equal(AnimatorParameterType.Bool, _changes[1].Type);
        Assert.False(_changes[2].BoolValue);
        Assert.Equal(0.1f, _animator.GetFloat("MoveSpeed"));
        Assert.False(_animator.GetBool("Alerted"));
        Assert.Equal(2, _animator.GetInteger("Pose"));
        // Reading a parameter that was never set gives 0 and does not throw.
        Assert.Equal(0f, _animator.GetFloat("Unknown"));
    }

    [Fact]
    public void A_trigger_stays_set_until_consumed_once_and_every_setting_is_announced()
    {
        _animator.SetTrigger("Attack1");
        _animator.SetTrigger("Attack1");
        // Unlike a bool, a trigger that is already set is announced again, yet the two settings
        // can be consumed only once.
        Assert.Equal(2, _changes.Count(c => c.Name == "Attack1" && c.BoolValue));
        Assert.True(_animator.IsTriggerSet("Attack1"));
        Assert.True(_animator.ConsumeTrigger("Attack1"));
        Assert.False(_animator.ConsumeTrigger("Attack1"));

        _animator.SetTrigger("OnDamaged");
        _animator.ResetTrigger("OnDamaged");
        Assert.False(_animator.ConsumeTrigger("OnDamaged"));
        Assert.False(_changes[^1].BoolValue);
    }

    [Fact]
    public void A_parameter_keeps_its_first_type_and_a_throwing_listener_does_not_stop_the_store()
    {
        _host.Runtime.Logger.Capture = true;
        _animator.SetBool("Reload", true);
        // The name is already a Bool, so this call is logged and changes nothing.
        _animator.SetTrigger("Reload");
        Assert.True(_animator.GetBool("Reload"));
        Assert.False(_animator.IsTriggerSet("Reload"));
        Assert.True(_host.Runtime.Logger.Contains("'Reload' is a Bool"));

        _animator.Changed += _ => throw new InvalidOperationException("visual broke");
        _animator.SetBool("Death", true);
        // The value must be stored although the second listener threw.
        Assert.True(_animator.GetBool("Death"));
        Assert.Equal(1, _host.Runtime.UnhandledExceptionCount);
    }

    [Fact]
    public void Declared_parameters_have_defaults_and_values_survive_disabling()
    {
        // The default is given as a float; for a Bool, 1 reads as true.
        _animator.AddParameter("Done", AnimatorParameterType.Bool, 1f);
        Assert.True(_animator.GetBool("Done"));
        // Declaring a name again with another type throws, whereas setting it with the wrong type
        // only logs.
        Assert.Throws<InvalidOperationException>(() => _animator.AddParameter("Done", AnimatorParameterType.Float));
        _animator.Enabled = false;
        _animator.SetBool("Death", true);
        _animator.Enabled = true;
        Assert.True(_animator.GetBool("Death"));
    }
}
