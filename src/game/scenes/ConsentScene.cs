/*
 * Builds the first scene of a run: sound and the persistent service objects, then a small lit
 * backdrop of floor and crates, then the canvas with the privacy question. The scene only places
 * things; what an answer does lies in the UserConsent behaviour on the panel, whose methods are
 * the three buttons' click handlers.
 */
using System.Numerics;
using SilentMission.Game.Frontend;
using SilentMission.Game.Services;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using SilentMission.Platform.Ui;

namespace SilentMission.Game.Scenes;

/// <summary>Build index 0: the first start-up scene, with the advertising-consent question.</summary>
public static class ConsentScene
{
    public const int BuildIndex = 0;
    public const string Name = "Consent";

    public static void Build(GameRuntime runtime)
    {
        SoundRig.Build();

        // The advert flags' callback and the analytics start-up live for the whole run.
        StartupServices.CreatePersistentObjects(runtime);

        FrontendStage.MainCamera(new Vector3(0f, 2.2f, -6f), new Vector3(0f, 0.8f, 2f));
        FrontendStage.Sun(new Vector3(45f, 30f, 0f), 1.1f);
        // Centred at -0.05 and 0.1 thick, so its top is at height 0, where the crates stand.
        FrontendStage.Box(null, "Floor", new Vector3(0f, -0.05f, 4f), new Vector3(30f, 0.1f, 30f), FrontendStage.ConcreteDark);
        for (var i = 0; i < 5; i++)
        {
            // Odd crates are 1.5 tall and centred at 0.75, even ones 1 tall and centred at 0.5, so
            // all rest on the floor. Depth repeats 3, 4, 5 to break up the row.
            FrontendStage.Box(null, "Crate" + i, new Vector3(-4f + i * 2f, 0.5f + (i % 2) * 0.25f, 3f + (i % 3)), new Vector3(1f, 1f + (i % 2) * 0.5f, 1f), Palette.Crate);
        }

        var canvas = UiBuilder.Canvas("ConsentCanvas");
        FrontendStage.Headline(canvas.GameObject, "GameTitle", "SILENT MISSION", Anchor.Top.At(0, 60), new Vector2(1200, 140), 110f);

        var panel = canvas.GameObject.Panel("ConsentPanel", Anchor.Center.At(0, 60), new Vector2(1200, 620), title: "Your privacy");
        panel.Label(
            "ConsentText",
            "We use adverts to keep this game free. With your consent our advertising partner may show adverts that match your interests. You can read how your data is used in our privacy policy.",
            Anchor.Top.At(0, 120),
            new Vector2(1060, 240),
            36f);
        // Added before the buttons because they take its methods as handlers.
        var consent = panel.AddBehaviour<UserConsent>(c => c.LoadingWaitTime = 3f);
        panel.Button("PrivacyPolicy", "Privacy policy", Anchor.Top.At(0, 350), new Vector2(380, 64), onClick: consent.PrivacyPolicy, color: Palette.UiTitleBar, fontSize: 32f);
        panel.Button("Ok", "OK", Anchor.Bottom.At(-200, -50), new Vector2(320, 100), onClick: consent.Ok, color: Palette.UiGood).FocusPriority = 1;
        // The disabled colour is only a look: this button has a working handler like OK's.
        panel.Button("No", "No", Anchor.Bottom.At(200, -50), new Vector2(320, 100), onClick: consent.No, color: Palette.UiButtonDisabled);

    }
}
