using System.Collections;
using System.Numerics;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The intro before the first level: a white glare over the view turns yellow, then orange, while
/// it fades; the camera shakes to a schedule and a rumble plays; 13 s after the start the first
/// level is loaded, whatever the player does.
/// </summary>
public sealed class FadeIn : Behaviour
{
    float alpha = 1, orange = 1, rouge = 1, alphaminus = 0.00021f;
    public Transform? camTransform;
    public float shakeDuration = 9, shakeAmount = 0.15f, decreaseFactor = 1;
    Vector3 originalPos;
    bool delayed;
    SpriteRenderer? sprite;
    AudioSource? sound;

    /// <summary>The scene the intro leads into.</summary>
    public const string FirstLevel = Levels.LevelCatalog.FirstLevel;

    protected override void Awake()
    {
        camTransform ??= Transform;
        shakeDuration = 9;
        shakeAmount = 0.15f;
        sprite = GetComponent<SpriteRenderer>();
        sound = GetComponent<AudioSource>();
        // the intro is on screen as soon as it is built
        LoadingOverlay.Hide();
    }

    protected override void OnEnable() => originalPos = camTransform!.LocalPosition;

    protected override void FixedUpdate()
    {
        float d = shakeDuration;
        if (d > 7) camTransform!.LocalPosition = originalPos;
        else if (d > 4.5f && d < 7) Shake(shakeAmount - 0.1f);
        else if (d > 0 && d < 4.5f) Shake(shakeAmount);
        else if (d > -2 && d < 0) Shake(shakeAmount - 0.1f);

        shakeDuration -= Time.DeltaTime;
        alpha -= alphaminus;
        orange -= 0.001f;
        rouge -= 0.0026f;
        if (sprite != null) sprite.Color = new Color(1, orange, rouge, alpha);
        // the rumble restarts at every step of its stretch, a stutter rather than one long sound
        if (shakeDuration > 5.5f && shakeDuration < 8 && GPG_CloudSaveSystem.savebruitage == "1") sound?.Play();
        // every step starts the same countdown; the first to end wins, so one is enough
        if (!delayed)
        {
            delayed = true;
            StartSequence(nameof(delay), delay());
        }
    }

    void Shake(float radius) => camTransform!.LocalPosition = originalPos + Rand.InsideUnitSphere * (radius * Preferences.Current.ShakeScale);

    IEnumerator delay()
    {
        yield return Wait.Seconds(6);
        alphaminus = 0.0095f;
        yield return Wait.Seconds(7);
        var scenes = Engine.Require().Scenes;
        // a build without the first level goes back to the list rather than nowhere
        LoadingOverlay.Show();
        scenes.Load(scenes.Exists(FirstLevel) ? FirstLevel : RunContext.LevelSelectScene);
    }

    /// <summary>The tint and fade of the glare now (for reports and tests).</summary>
    public Color Tint => new(1, orange, rouge, alpha);
}
