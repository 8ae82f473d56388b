namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>The uniforms the 3D shaders use; each program finds the ones it has.</summary>
internal enum Uniform3D
{
    ViewProj,
    Models,
    Colors,
    Params,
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
    TopColor,
    BottomColor,
    Scene,
    Texel,
    Time,
    GlowColor,
    Surface,
    Count,
}
