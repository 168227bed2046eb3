namespace Engine.Ui;

/// <summary>One graphic to draw this frame, with what its canvas groups make of it.</summary>
public readonly record struct UiDrawEntry(Graphic Graphic, Canvas Canvas, float Alpha, bool Interactable, bool BlocksRaycasts);
