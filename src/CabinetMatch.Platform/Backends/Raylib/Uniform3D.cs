namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>The uniforms the 3D shaders use; each program finds the ones it has.</summary>
internal enum Uniform3D
{
    ViewProj,
    Model,
    Mvp,
    Color,
    CameraPos,
    LightDir,
    LightColor,
    SkyColor,
    GroundColor,
    LightViewProj,
    ShadowMap,
    ShadowParams,
    Receive,
    Outline,
    TopColor,
    BottomColor,
    Count,
}
