using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Contact;

/// <summary>The incoming-call card of the patient home: the caller's picture, the call's text and its two answers.</summary>
public static class JoinCallButtonBuilder
{
    private static readonly Color Ink = Color.FromBytes(21, 24, 27);

    public static JoinCallButton Build(GameObject canvas)
    {
        // The card in the edition's accent, a white face inside it: the call stands out from the home behind it.
        var card = UiFactory.Card(canvas, JoinCallButton.ObjectName, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-524, -524), new Vector2(524, -204), Theme.mainColor, 28);
        var face = UiFactory.Card(card, "JoinCallFace", Vector2.Zero, Vector2.One, new Vector2(6, 6), new Vector2(-6, -6), Color.white, 24);
        var button = card.AddComponent<JoinCallButton>();

        var picture = UiFactory.Anchored(face, "CallerImage", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, -88), new Vector2(216, 88));
        var image = picture.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.sprite = MiravonHome.Home.HomeArt.Picture(CallArt.Caller(MiravonHome.Home.HomeArt.Hex(Theme.mainColor)), 256, 256);
        button.image = image;

        var text = UiText.Label(face, "IncomingCallText", "VIDEOCALL_INCOMING", 40, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One,
            new Vector2(256, 160), new Vector2(-40, -32), "Your clinician is calling you");
        text.fontStyle = FontStyle.Bold;
        text.FitSizeBetween(32, 40);

        VideoCallPanelBuilder.Pill(face, "RefuseCall", "VIDEOCALL_REFUSE", "Decline", Vector2.Zero, new Vector2(256, 40), new Vector2(624, 136), Color.FromBytes(197, 48, 48), button.Refuse);
        VideoCallPanelBuilder.Pill(face, "AnswerCall", "VIDEOCALL_ANSWER", "Answer", Vector2.Zero, new Vector2(656, 40), new Vector2(1000, 136), Color.FromBytes(15, 123, 79), button.Join);
        return button;
    }
}
