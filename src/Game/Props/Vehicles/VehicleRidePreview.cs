using Ragbones.Engine;

namespace Ragbones.Game;

/// <summary>
/// One ride on each vehicle, for looking at by eye: scene 96 + k opens the vehicles yard in
/// the Dismount scene with vehicle k (1 Skateboard ... 5 Cart) under the stickman, skips the
/// intro, and launches at a fixed power one second in. Nothing of the player's progress is
/// recorded; the offer panel is kept out of the way.
/// </summary>
public static class VehicleRidePreview
{
    public const int FirstScene = 96;
    public const float LaunchPower = 0.85f;
    public const float LaunchAfter = 1f;

    public static void Register(World world)
    {
        for (int k = 1; k <= 5; k++)
        {
            int vehicle = k;
            world.RegisterScene(FirstScene + k - 1, "Vehicle ride " + k, w => Build(w, vehicle));
        }
    }

    public static void Build(World world, int vehicle)
    {
        StageYards.Open("vehicles", GameModes.Dismount, out _);
        ModeScene.BuildDismount(world);
        world.CreateObject("Vehicle ride").AddComponent<Driver>(d => d.vehicle = vehicle);
    }

    private sealed class Driver : Component
    {
        public int vehicle;
        private float _since = -1f;

        protected override void Update()
        {
            var gm = SceneControllers.Level(World);
            if (gm == null) return;
            SceneControllers.Interface(World)?.panel_vehicleTrail?.SetActive(false);
            if (_since < 0f)
            {
                if (gm.stickmanForJump == null) return;
                GameData.Instance.SelectedObject = vehicle;
                SceneControllers.Interface(World)?.panel_levelSelection?.SetActive(false);
                gm.StageSet(0);
                gm.ActivateCharacter();
                gm.cameraController?.Skip();
                _since = 0f;
                return;
            }
            if (gm.jumped) return;
            _since += Clock.DeltaTime;
            if (_since < LaunchAfter) return;
            GameData.Instance.Power = LaunchPower;
            gm.Dismount();
        }
    }
}
