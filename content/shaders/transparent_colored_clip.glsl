// UI widgets inside a clipping panel: pixels outside the clip rectangle are dropped, the soft edge fades.
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragClipPos;
uniform sampler2D texture0;
uniform vec4 clipRange;
uniform vec2 clipSoftness;
out vec4 finalColor;
void main()
{
    vec2 factor = (vec2(1.0) - abs(fragClipPos)) * clipSoftness;
    vec4 color = texture(texture0, fragTexCoord) * fragColor;
    color.a *= clamp(min(factor.x, factor.y), 0.0, 1.0);
    finalColor = color;
}
