/*
 * Lists device orientations; Unknown comes first, so a default value means Unknown.
 */
namespace EcgTrainer.Platform.Services;

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp }
