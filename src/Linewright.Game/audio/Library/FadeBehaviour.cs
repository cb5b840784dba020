namespace MyManager.GameElements.AudioSystem.Lightweight;

/// <summary>What a fade-out does once it reaches silence.</summary>
public enum FadeBehaviour { None = 0, Pause = 1, Stop = 2 }
