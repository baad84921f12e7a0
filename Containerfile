# Wishreel for a cluster: `./wishreel image` publishes the app self-contained (the .NET runtime inside)
# into .image/ beside the content sources and builds this from there. Each pod or task runs
#   wishreel render --theme T --batch /list/guests.csv --out-dir /list/out --shard K/N
FROM debian:bookworm-slim

# ffmpeg for video, the faces the themes and the interface draw with, fluidsynth and its soundfont for
# the music the content build composes, and a virtual display for the hidden window.
RUN apt-get update \
 && DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends \
      ffmpeg fonts-quicksand fonts-noto-core fonts-noto-cjk fonts-noto-color-emoji fonts-inter \
      fonts-dancingscript fonts-lobster fonts-kaushanscript fonts-kristi fonts-leckerli-one fonts-comfortaa \
      libgl1 libegl1 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 libicu72 \
      fluidsynth fluid-soundfont-gm xvfb xauth ca-certificates \
 && rm -rf /var/lib/apt/lists/*

COPY app /opt/wishreel/app
COPY content /opt/wishreel/content
COPY wishreel /usr/local/bin/wishreel

# The app's data folder (built content, preferences) on a volume when the pods share one.
ENV XDG_DATA_HOME=/var/lib/wishreel DOTNET_CLI_TELEMETRY_OPTOUT=1
RUN mkdir -p /var/lib/wishreel && useradd --system --home /var/lib/wishreel wishreel && chown wishreel /var/lib/wishreel
USER wishreel
WORKDIR /var/lib/wishreel
ENTRYPOINT ["wishreel"]
CMD ["--help"]
