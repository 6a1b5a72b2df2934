using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Game;

// The game's own names for these are lower case, and the layouts refer to them by those names.
#pragma warning disable CS8981
/// <summary>The two boosters a Dismount rider can strap on.</summary>
public enum boosters
{
    bamboocopter = 0,
    rocekt = 1,
}
#pragma warning restore CS8981

/// <summary>
/// A booster strapped to the rider: the bamboocopter lifts in three short bursts, the rocket
/// burns once and blows off. It pushes the body of its parent object; the boost button fires it.
/// </summary>
public sealed class Boosters : Component
{
    /// <summary>Kept for the layout's sake; nothing sets it, so nothing should read it.</summary>
    public static Boosters? Instance;
    /// <summary>A booster is fitted: the Dismount launch shows the boost button.</summary>
    public static bool isBooster;

    public const int BambooBursts = 3;

    public boosters playerBoosters;
    public int forceMultiplier = 20;
    /// <summary>
    /// The rocket's push along +x, the way the rider is launched. Its own field, so the forward
    /// thrust no longer hangs on the lift: a lift below 350 used to push the rider backwards.
    /// </summary>
    public float forwardForce = 330f;
    /// <summary>Seconds of one burn.</summary>
    public float time = 1f;
    /// <summary>The rocket's parting blast, a continuous force over one step from the rocket's place.</summary>
    public float blastForce = 10000f;
    public float blastRadius = 5f;
    public Button? boostButton;
    public int buttonTemper;
    public bool bambooTemp;
    public bool rocketTemp;
    /// <summary>Plays while the booster burns (rotor wash, rocket flame).</summary>
    public ParticleEffect? trail;
    /// <summary>The rocket's blast; it sits on the pushed body, so it outlives the rocket it belongs to.</summary>
    public ParticleEffect? blast;
    /// <summary>Turns while the bamboocopter burns.</summary>
    public Transform? rotor;

    private Action? bambooBurn, rocketBurn;
    private Action BambooBurn => bambooBurn ??= BambooCoptorPhysics;
    private Action RocketBurn => rocketBurn ??= RocketPhysics;

    /// <summary>The body this booster pushes: the one on its parent object.</summary>
    public Rigidbody? PushedBody => Transform.Parent?.GameObject.GetComponent<Rigidbody>();

    public bool Burning => bambooTemp || rocketTemp;

    protected override void OnEnable() => isBooster = bambooTemp || rocketTemp;

    protected override void OnDisable()
    {
        isBooster = false;
        // A booster put away must not answer the button for the one that replaced it.
        boostButton?.OnClick.RemoveListener(BambooBurn);
        boostButton?.OnClick.RemoveListener(RocketBurn);
        trail?.Stop();
    }

    public void EnableBamboocopter()
    {
        if (playerBoosters != boosters.bamboocopter) return;
        Fit(BambooBurn);
    }

    public void EnableRocket()
    {
        if (playerBoosters != boosters.rocekt) return;
        Fit(RocketBurn);
    }

    private void Fit(Action burn)
    {
        boostButton = UIController.Instance?.btn_boost;
        if (boostButton != null)
        {
            boostButton.OnClick.RemoveListener(burn);
            boostButton.OnClick.AddListener(burn);
        }
        GameObject.SetActive(true);
        isBooster = true;
    }

    /// <summary>One burst of the bamboocopter; the press after the last burst hides the button for good.</summary>
    public void BambooCoptorPhysics()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (buttonTemper >= BambooBursts)
        {
            ShowButton(false);
            return;
        }
        // The button is hidden while a burst lasts; a second press in the same frame is the same burst.
        if (bambooTemp) return;
        bambooTemp = true;
        ShowButton(false);
        buttonTemper++;
        trail?.Play();
        SoundController.Instance?.PlayCopterSound(1f);
        StartRoutine(BambooBurst());
    }

    private IEnumerator<Wait> BambooBurst()
    {
        yield return Wait.ForSeconds(time);
        bambooTemp = false;
        trail?.Stop();
        ShowButton(true);
    }

    /// <summary>The rocket's one burn, then its blast, which throws the rocket off.</summary>
    public void RocketPhysics()
    {
        if (!GameObject.ActiveInHierarchy || rocketTemp) return;
        rocketTemp = true;
        ShowButton(false);
        trail?.Play();
        SoundController.Instance?.PlayRocketSound(1f);
        StartRoutine(RocketBurnThenBlast());
    }

    private IEnumerator<Wait> RocketBurnThenBlast()
    {
        yield return Wait.ForSeconds(time);
        rocketTemp = false;
        trail?.Stop();
        var body = PushedBody;
        blast?.Play();
        if (body != null)
            Explosion.AddExplosionForce(body, blastForce, Transform.Position2, blastRadius, 0f, ForceMode.Force);
        GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!Burning) return;
        var body = PushedBody;
        if (body == null) return;
        float step = Clock.FixedDeltaTime;
        body.AddForce(new Vector2(0f, forceMultiplier * step), ForceMode.Impulse);
        if (rocketTemp) body.AddForce(new Vector2(forwardForce * step, 0f), ForceMode.Impulse);
    }

    private float rotorPhase;

    protected override void Update()
    {
        // Once the stage is decided there is nothing left to boost: the button goes with the rest of the play controls.
        if (GameData.Instance.GameOver && boostButton is { } button && button.GameObject.ActiveSelf) ShowButton(false);
        if (rotor == null || !bambooTemp) return;
        // Seen from the side a spinning blade narrows and widens.
        rotorPhase = (rotorPhase + 28f * Clock.DeltaTime) % MathHelper.TwoPi;
        var s = rotor.LocalScale;
        rotor.LocalScale = new Vector3(0.15f + 0.85f * MathF.Abs(MathF.Cos(rotorPhase)), s.Y, s.Z);
    }

    private void ShowButton(bool shown) => boostButton?.GameObject.SetActive(shown && !GameData.Instance.GameOver);
}
