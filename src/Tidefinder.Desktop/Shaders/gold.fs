#version 330

// Polished gold. The picture's own light and shade is kept as brightness and re-coloured along a ramp
// from deep bronze through gold to a pale highlight, so the outline and shading of any sprite survive.
// A soft diagonal band of light, with a thin glint running just ahead of it, crosses the sprite as
// _Distortion changes: the game feeds it the tilt of whatever wears the gold, so turning it makes the
// light slide along the metal. The value also sets how strongly the band shines and how the metal's hue
// leans (lower: warmer, redder gold; higher: paler, brighter gold). 0.5 is the resting value.
//
// Textures and vertex colours arrive premultiplied by alpha, and so does the output.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

// The item's picture inside its texture (u0, v0, u1, v1), so the band runs across the sprite itself.
uniform vec4 uvRect;
uniform float _Distortion;

out vec4 finalColor;

const vec3 Bronze = vec3(0.42, 0.22, 0.05);
const vec3 Gold = vec3(0.96, 0.68, 0.16);
const vec3 Pale = vec3(1.00, 0.95, 0.68);
const vec3 Light = vec3(1.00, 0.97, 0.86);
const float GoldAt = 0.62;
const float BandWidth = 0.08;
const float GlintWidth = 0.025;
const float GlintLead = 0.17;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    if (texel.a <= 0.002)
    {
        discard;
    }

    vec3 straight = texel.rgb / texel.a;
    float d = clamp(_Distortion, 0.0, 1.0);
    vec2 span = uvRect.zw - uvRect.xy;
    vec2 local = (fragTexCoord - uvRect.xy) / span;

    // Brightness with a little contrast, so flat art still reads as curved metal. Most of the range
    // lands on gold itself; only the brightest parts of the art reach the pale highlight.
    float lum = dot(straight, vec3(0.299, 0.587, 0.114));
    lum = clamp((lum - 0.5) * 1.4 + 0.45, 0.0, 1.0);
    vec3 metal = lum < GoldAt ? mix(Bronze, Gold, lum / GoldAt) : mix(Gold, Pale, (lum - GoldAt) / (1.0 - GoldAt));
    metal *= mix(vec3(1.04, 0.95, 0.86), vec3(1.0, 1.03, 1.08), d);

    // 0 at the bottom-left corner of the sprite, 1 at the top-right; the band sweeps past both ends.
    float across = (local.x + (1.0 - local.y)) * 0.5;
    float centre = mix(-0.2, 1.2, d);
    float band = exp(-pow((across - centre) / BandWidth, 2.0));
    float glint = exp(-pow((across - centre - GlintLead) / GlintWidth, 2.0));
    float strength = mix(0.35, 0.95, d);
    vec3 lit = metal + Light * (band * strength + glint * strength * 0.6);

    finalColor = vec4(min(lit, vec3(1.0)) * texel.a, texel.a) * fragColor * colDiffuse;
}
