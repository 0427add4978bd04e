/*
 * Checks that a props record tracks changed members by name until they are cleared, and which of
 * its members can be bound.
 */
using Qorv.Framework;

namespace Qorv.Framework.Tests.Props;

public class PropsBaseTests
{
    private sealed class LoginProps : PropsBase
    {
        /// <summary>
        /// A plain field cannot report its own change, so whoever writes it must call
        /// SetPropertyChange; Remember goes through Set, which compares the values first.
        /// </summary>
        public string username = "";
        private bool _remember;
        public bool Remember { get => _remember; set => Set(ref _remember, value); }
    }

    [Fact]
    public void Marks_members_once_in_first_marked_order_and_clears_on_commit()
    {
        var p = new LoginProps();
        Assert.False(p.IsChanged);

        p.SetPropertyChange("username");
        p.Remember = true;
        p.SetPropertyChange("username");

        Assert.True(p.IsChanged);
        Assert.Equal(new[] { "username", "Remember" }, p.ChangedProperties);

        p.ClearChanges();
        p.Remember = true; // same value: not a change
        Assert.False(p.IsChanged);
    }

    [Fact]
    public void Bindable_members_are_the_records_own_fields_and_properties() =>
        Assert.Equal(new[] { "username", "Remember" }, PropsMembers.Of(typeof(LoginProps)).Select(m => m.Name));
}
