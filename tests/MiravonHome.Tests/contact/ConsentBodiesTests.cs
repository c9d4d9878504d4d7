/*
 * Pins down the pure logic behind the consent screen: the JSON bodies sent for a set of actions,
 * whether sending is allowed, and how an action's label is marked up. Actions and toggles are
 * parallel lists matched by position, and most tests build the actions through one helper and
 * compare exact results.
 */
using MiravonHome.Contact;

namespace MiravonHome.Tests.Contact;

public class ConsentBodiesTests
{
    /// <summary>
    /// Builds a record from id and mandatory pairs, with payloads such as "a11". Called without
    /// arguments it has an empty action list, not a null one.
    /// </summary>
    private static ConsentModel Model(params (int id, bool mandatory)[] actions) =>
        new() { payload = "text", actions = actions.Select(a => new ConsentAction { id = a.id, mandatory = a.mandatory, payload = "a" + a.id }).ToList() };

    [Fact]
    public void The_acceptance_body_has_one_object_per_action_with_its_id_and_toggle_as_strings()
    {
        // Action 13 is optional but switched on, so its "True" can only come from the toggle and
        // not from the mandatory flag.
        var body = ConsentBodies.Acceptance(Model((11, true), (12, false), (13, false)), new[] { true, false, true });
        Assert.Equal("{\"privacy_consent_actions\":[{\"action_id\":\"11\",\"value\":\"True\"},{\"action_id\":\"12\",\"value\":\"False\"},{\"action_id\":\"13\",\"value\":\"True\"}]}", body);
    }

    [Fact]
    public void A_record_without_actions_or_with_more_than_three_gives_an_empty_body()
    {
        Assert.Equal("", ConsentBodies.Acceptance(Model(), Array.Empty<bool>()));
        Assert.Equal("", ConsentBodies.Acceptance(Model((1, false), (2, false), (3, false), (4, false)), new[] { true, true, true, true }));
    }

    [Fact]
    public void The_older_body_numbers_its_two_actions_1_and_2_whatever_their_ids()
    {
        Assert.Equal("{\"actions\":[{\"id\":\"1\",\"value\":\"False\"},{\"id\":\"2\",\"value\":\"True\"}]}", ConsentBodies.Older(false, true));
    }

    [Theory]
    // Every mandatory action gates sending, not only the first one.
    [InlineData(new[] { true, true }, new[] { true, false }, false)]
    [InlineData(new[] { true, true }, new[] { false, true }, false)]
    [InlineData(new[] { true, true }, new[] { true, true }, true)]
    [InlineData(new[] { false, true }, new[] { false, true }, true)]
    [InlineData(new[] { false, true }, new[] { true, false }, false)]
    public void Sending_waits_for_every_mandatory_action(bool[] mandatory, bool[] toggles, bool allowed)
    {
        // Ids count from 1 by position. With mandatory {false, true} and toggles {true, false},
        // action 2 is required but off, so the answer is false although one toggle is on.
        var model = Model(mandatory.Select((m, i) => (i + 1, m)).ToArray());
        Assert.Equal(allowed, ConsentBodies.MaySend(model, toggles));
    }

    [Fact]
    public void Optional_actions_only_leave_the_button_as_it_is()
    {
        // The answer has three states: true, false, and null for leaving the button alone, which
        // callers must not treat as false.
        Assert.Null(ConsentBodies.MaySend(Model((1, false)), new[] { false }));
        // Here every action is mandatory and switched on, yet the answer is still null: three
        // actions exceed the 2 passed as last argument.
        Assert.Null(ConsentBodies.MaySend(Model((1, true), (2, true), (3, true)), new[] { true, true, true }, 2));
    }

    [Fact]
    public void An_action_label_is_its_text_then_the_faded_mandatory_or_optional_word()
    {
        using var f = new MiravonHome.Tests.Accounts.AccountsFixture();
        var label = ConsentView.Label(new ConsentAction { payload = "Therapy", mandatory = true });
        Assert.Equal("Therapy<alpha=#50>- MANDATORY", label);
        // Shown replaces the stored label's alpha tag with two spaces and a colour tag, and adds
        // the closing tag that the label lacks.
        Assert.Equal("Therapy  <color=#6C757D>- MANDATORY</color>", ConsentView.Shown(label));
    }
}
